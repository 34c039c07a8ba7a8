using System.Numerics;
using System.Text;
using Brood.Scenes;
using Brood.Storage;
using Nest.Core;

namespace Brood.Editor;

/// <summary>The editor's tools: painting the ground, placing and moving objects, and wiring one object to another.</summary>
public enum EditorTool { Ground, Objects, Wiring }

/// <summary>
/// The level being edited and everything about the editing that outlives the editor's scene, which is built again
/// after every edit (and left for a play-test): the file and its history, the selection, the tool and the camera.
/// Every edit is kept at once in an autosave beside the file, replaced in one step as the saves are, so a crash or a
/// closed window loses nothing; saving the file removes it.
/// </summary>
public static class EditorSession
{
    public const string AutosaveSuffix = ".autosave";
    public const string SolutionSuffix = ".solution";

    public static EditorLevel? level { get; private set; }
    public static EditHistory? history { get; private set; }
    /// <summary>The level file being edited.</summary>
    public static string? path { get; private set; }
    static string savedText = "";

    /// <summary>Where the editor goes back to when it closes: "My levels", or the home screen after --edit.</summary>
    public static int returnScene = Core.SceneIndices.Home;

    public static EditorTool tool = EditorTool.Ground;
    /// <summary>The tile the ground brush lays: a digit for ground of that many half metres, '#' a wall, '.' a hole.</summary>
    public static char brush = '0';
    public static int brushSize = 1;
    /// <summary>The palette's row for placing objects.</summary>
    public static int kind = 1;
    public static readonly List<LevelEntry> selection = new();
    public static readonly List<LevelEntry> clipboard = new();
    /// <summary>The source of a wire being drawn.</summary>
    public static LevelEntry? wireFrom;

    /// <summary>The editor camera: the point it circles, its heading and pitch in degrees and its distance.</summary>
    public static Vector3 focus;
    public static float heading, pitch = 50f, distance = 14f;

    /// <summary>What the checks found after the last edit.</summary>
    public static List<Finding> findings = new();

    /// <summary>The last thing the editor has to tell (saved, an error, what a check found).</summary>
    public static string status = "";
    public static bool statusIsError;

    /// <summary>A recorded play from the start to the exit, with the file it was recorded on; written beside the level
    /// when that file is saved.</summary>
    public static (string level, string recording)? solution;

    public static bool isOpen => level != null;

    public static bool unsaved => history != null && history.current != savedText;

    public static string autosavePath => path + AutosaveSuffix;

    public static string solutionPath => Path.ChangeExtension(path!, null) + SolutionSuffix;

    /// <summary>
    /// Opens a level file, or a new level if there is none at the path. An autosave newer than the file holds changes
    /// that were never saved: those are opened, and the file is left as it was until they are saved.
    /// </summary>
    public static void Open(string file)
    {
        path = Path.GetFullPath(file);
        string name = Path.GetFileNameWithoutExtension(path);
        EditorLevel opened;
        string? text = ReadText(path);
        if (text != null) opened = EditorLevel.Read(text, name);
        else opened = EditorLevel.New(Title(name));
        string? autosave = ReadText(autosavePath);
        status = text == null ? $"A new level: {Path.GetFileName(path)}" : $"Opened {Path.GetFileName(path)}";
        statusIsError = false;
        if (autosave != null && autosave != text)
        {
            try
            {
                opened = EditorLevel.Read(autosave, name);
                status = "Opened the changes that were not saved (from the autosave); save to keep them in the file.";
            }
            catch (InvalidDataException e)
            {
                Log.Warning($"Editor: the autosave {autosavePath} can't be read ({e.Message}); the file is opened instead.");
            }
        }
        level = opened;
        history = new EditHistory(opened.Write());
        // A file written by hand in another layout holds the same level: it needs no saving until it is edited.
        savedText = text == null ? "" : EditorLevel.Read(text, name).Write();
        selection.Clear();
        clipboard.Clear();
        wireFrom = null;
        solution = null;
        // Every level opens the same way: painting the ground with the lowest brush.
        (tool, brush, brushSize, kind) = (EditorTool.Ground, '0', 1, 1);
        findings = new List<Finding>();
        checkedText = null;
        FrameLevel();
    }

    /// <summary>Ends the editing (after a save or the player's choice to drop the changes).</summary>
    public static void Close()
    {
        level = null;
        history = null;
        selection.Clear();
        wireFrom = null;
    }

    static string Title(string fileName)
    {
        string t = fileName.Replace('-', ' ').Replace('_', ' ').Trim();
        return t.Length == 0 ? "My level" : char.ToUpperInvariant(t[0]) + t[1..];
    }

    static string? ReadText(string file)
    {
        try
        {
            return Encoding.UTF8.GetString(SafeFile.ReadAllBytes(file));
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Puts the camera over the middle of the map.</summary>
    public static void FrameLevel()
    {
        if (level == null) return;
        focus = new Vector3((level.width - 1) * 0.5f, 0f, (level.depth - 1) * 0.5f);
        distance = Math.Clamp(MathF.Max(level.width, level.depth) * 1.3f, 6f, 60f);
        heading = 0f;
        pitch = 50f;
    }

    /// <summary>
    /// Takes an edit made to <see cref="level"/> into the history and the autosave. Returns false when the edit
    /// changed nothing (nothing is recorded then).
    /// </summary>
    public static bool Commit(string what)
    {
        if (level == null || history == null) return false;
        if (!history.Record(level.Write())) return false;
        Say(what);
        Autosave();
        return true;
    }

    public static bool Undo() => Restore(history?.Undo(), "Undone");

    public static bool Redo() => Restore(history?.Redo(), "Redone");

    static bool Restore(string? text, string what)
    {
        if (text == null || level == null)
        {
            Say(what == "Undone" ? "Nothing to undo." : "Nothing to redo.");
            return false;
        }
        level.source = LevelSource.Read(text, level.name);
        selection.Clear();
        wireFrom = null;
        Say(what + ".");
        Autosave();
        return true;
    }

    /// <summary>Keeps the edits beside the file; a failure is said, never taken for a save.</summary>
    static void Autosave()
    {
        if (path == null || history == null) return;
        try
        {
            if (history.current == savedText)
            {
                if (File.Exists(autosavePath)) File.Delete(autosavePath);
                return;
            }
            AtomicFile.WriteAllBytes(autosavePath, Encoding.UTF8.GetBytes(history.current));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Editor: the autosave {autosavePath} can't be written: {e.Message}");
            Say($"The autosave can't be written ({e.Message}): save the level to keep your changes.", error: true);
        }
    }

    /// <summary>The level's text the findings are about.</summary>
    static string? checkedText;

    /// <summary>Runs the checks on the level as it is now; <paramref name="navigation"/> when the scene shows it.</summary>
    public static void Check(bool navigation)
    {
        if (level == null) return;
        List<Finding> found = LevelChecks.Run(level, navigation);
        // Without the scene's paths, what the last look at them found still holds for the objects that are left.
        if (!navigation) found.AddRange(findings.Where(f => f.paths && f.entry != null && level.objects.Contains(f.entry)));
        findings = found;
        checkedText = history?.current;
    }

    /// <summary>The errors the checks found, as one line; null when there are none. An edit made since the last
    /// checks (the editor checks as it shows each edit) is checked first, the chicks' paths aside.</summary>
    public static string? Errors()
    {
        if (history != null && checkedText != history.current) Check(navigation: false);
        var sb = new StringBuilder();
        foreach (Finding f in findings)
        {
            if (!f.error) continue;
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(f.message);
        }
        return sb.Length == 0 ? null : sb.ToString();
    }

    /// <summary>
    /// Writes the level file (and a solution recorded on exactly this level beside it) in one step each. A level
    /// with errors is not written, since it would not load: the autosave keeps it meanwhile.
    /// </summary>
    public static bool Save()
    {
        if (level == null || history == null || path == null) return false;
        if (Errors() is { } errors)
        {
            Say("Not saved: " + errors, error: true);
            return false;
        }
        string text = history.current;
        try
        {
            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
            savedText = text;
            if (File.Exists(autosavePath)) File.Delete(autosavePath);
            string also = "";
            if (solution is { } s && s.level == text)
            {
                AtomicFile.WriteAllBytes(solutionPath, Encoding.UTF8.GetBytes(s.recording));
                also = $" and its solution ({Path.GetFileName(solutionPath)})";
            }
            int warnings = findings.Count(f => !f.error);
            Say($"Saved {Path.GetFileName(path)}{also}." + (warnings > 0 ? $" {warnings} warning{(warnings == 1 ? "" : "s")} to look at." : ""));
            Log.Info($"Editor: saved {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Editor: {path} can't be saved: {e.Message}");
            Say($"Not saved: {e.Message}", error: true);
            return false;
        }
    }

    /// <summary>Keeps a play recorded from the start to the exit as the level's solution.</summary>
    public static void KeepSolution(string recordedOn, string recording)
    {
        solution = (recordedOn, recording);
        if (recordedOn == savedText && path != null)
        {
            try
            {
                AtomicFile.WriteAllBytes(solutionPath, Encoding.UTF8.GetBytes(recording));
                Say($"The play-test is the level's solution now ({Path.GetFileName(solutionPath)}).");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Say($"The solution can't be written: {e.Message}", error: true);
                return;
            }
        }
        Say("The play-test is the level's solution: it is written beside the level when you save.");
    }

    public static void Say(string text, bool error = false)
    {
        status = text;
        statusIsError = error;
    }
}
