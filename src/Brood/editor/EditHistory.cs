namespace Brood.Editor;

/// <summary>
/// Undo and redo as whole states of the level file: every edit records the file as it became, so undoing goes back
/// to exactly the file before it and redoing to exactly the one after, whatever the edit was.
/// </summary>
public sealed class EditHistory
{
    readonly List<string> undo = new();
    readonly List<string> redo = new();

    /// <summary>How many edits are kept; the oldest go first.</summary>
    public const int Limit = 500;

    public string current { get; private set; }

    public EditHistory(string start) => current = start;

    public bool canUndo => undo.Count > 0;
    public bool canRedo => redo.Count > 0;

    /// <summary>Records the file after an edit; false when the edit changed nothing.</summary>
    public bool Record(string after)
    {
        if (after == current) return false;
        undo.Add(current);
        if (undo.Count > Limit) undo.RemoveAt(0);
        redo.Clear();
        current = after;
        return true;
    }

    public string? Undo()
    {
        if (undo.Count == 0) return null;
        redo.Add(current);
        current = undo[^1];
        undo.RemoveAt(undo.Count - 1);
        return current;
    }

    public string? Redo()
    {
        if (redo.Count == 0) return null;
        undo.Add(current);
        current = redo[^1];
        redo.RemoveAt(redo.Count - 1);
        return current;
    }
}
