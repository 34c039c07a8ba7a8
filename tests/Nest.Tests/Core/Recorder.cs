/*
 * Gives the lifecycle tests scripts whose callbacks leave a trace, and helpers to create them and
 * read it. The recorders write into one static list, so entries of different objects stand in the
 * order of their calls. UpdateCounter leaves the journal alone and only counts, for tests that
 * need a number or a second script type.
 */
using Nest.Core;

namespace Nest.Tests.Core;

/// <summary>A script that writes every callback it receives into a shared journal.</summary>
public class Recorder : Script
{
    public static readonly List<string> journal = new();
    public string label = "r";

    protected override void Awake() => journal.Add($"{label}.Awake");
    protected override void OnEnable() => journal.Add($"{label}.OnEnable");
    protected override void Start() => journal.Add($"{label}.Start");
    protected override void FixedUpdate() => journal.Add($"{label}.FixedUpdate");
    protected override void Update() => journal.Add($"{label}.Update");
    protected override void LateUpdate() => journal.Add($"{label}.LateUpdate");
    protected override void OnDisable() => journal.Add($"{label}.OnDisable");
    protected override void OnDestroy() => journal.Add($"{label}.OnDestroy");
    protected override void OnApplicationQuit() => journal.Add($"{label}.OnApplicationQuit");
}

/// <summary>Only Update: for counting.</summary>
public class UpdateCounter : Script
{
    public int updates;
    public int fixedUpdates;
    protected override void Update() => updates++;
    protected override void FixedUpdate() => fixedUpdates++;
}

public static class Journal
{
    public static Recorder Make(string label, GameObject? go = null)
    {
        go ??= new GameObject(label);
        var r = go.AddComponent<Recorder>();
        // On an active object AddComponent has already run Awake and OnEnable, which then carry
        // the default "r". On an inactive object, or while a scene is being built, they come later
        // and carry this label.
        r.label = label;
        return r;
    }

    public static List<string> Take()
    {
        // Copied before the clear, since handing out the shared list itself would give the caller
        // an empty one that later calls fill again.
        var copy = new List<string>(Recorder.journal);
        Recorder.journal.Clear();
        return copy;
    }

    /// <summary>
    /// Keeps the order of the entries. The prefix is compared as plain text, so "a" also matches a
    /// label such as "ab"; "a." picks one label.
    /// </summary>
    public static List<string> Only(this List<string> entries, string prefix)
        => entries.FindAll(e => e.StartsWith(prefix, StringComparison.Ordinal));
}
