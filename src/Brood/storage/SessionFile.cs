using System.Text.Json;
using Nest.Core;

namespace Brood.Storage;

/// <summary>
/// The file in the data folder that keeps a player's session between runs: a small JSON record of texts, for the
/// player's eyes only. One that cannot be read is set aside like any damaged file and the player signs in afresh;
/// one that cannot be written leaves the session for this run only, and the player is told where saving failed.
/// </summary>
public sealed class SessionFile(string path)
{
    const string What = "The session file";
    const string Fallback = "the player signs in afresh";

    public string path { get; } = path;

    /// <summary>Writes the record in one step; false (logged and reported) when it could not be written.</summary>
    /// <param name="hasOld">Whether a session stored before stays in use when this one is not kept.</param>
    /// <param name="beforeWrite">Runs first and may throw as a failed write would (a fault the tests inject).</param>
    public bool Write(IReadOnlyDictionary<string, string> record, bool hasOld, Action? beforeWrite = null)
    {
        try
        {
            beforeWrite?.Invoke();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(record), ownerOnly: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The session file {path} could not be written ({e.Message}); " +
                      (hasOld ? "the session stored before stays in use." : "the player is signed in for this run only."));
            SaveNotice.Report(Path.GetDirectoryName(Path.GetFullPath(path))!);
            return false;
        }
    }

    /// <summary>The stored record; null when there is none, or when it is not a record of texts (then it is set
    /// aside).</summary>
    public Dictionary<string, string>? Read()
    {
        if (SafeFile.Read(path, What, Fallback, message => Log.Error(message), out byte[] content) != FileState.Read) return null;
        try
        {
            if (JsonSerializer.Deserialize<Dictionary<string, string>>(content) is { } record) return record;
            SetAside("no session");
        }
        catch (JsonException e)
        {
            SetAside(e.Message);
        }
        return null;
    }

    /// <summary>Sets aside a record that lacks what a session needs, saying what.</summary>
    public void SetAside(string problem) => SafeFile.SetAside(path, What, problem, Fallback, message => Log.Error(message));

    /// <summary>Moves aside a session the server no longer knows (or removes it when it cannot be moved), and says
    /// where it went.</summary>
    public string MoveAside()
    {
        try
        {
            return "the session file was moved to " + DamagedFile.MoveAside(path, DateTime.UtcNow) + ".";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Delete();
            return $"the session file could not be moved aside ({e.Message}) and was removed.";
        }
    }

    public void Delete()
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
