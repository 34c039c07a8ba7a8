namespace Brood.Server;

/// <summary>
/// What an operator can set, from the "Brood" section of the configuration (appsettings.json, environment
/// variables such as <c>Brood__SessionDays</c>, or <c>--Brood:SessionDays=</c> on the command line). The database
/// is PostgreSQL when the connection string "Postgres" is given, else a SQLite file in the data folder.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>Where the SQLite file lives; by default $XDG_DATA_HOME/brood-server (~/.local/share/brood-server).</summary>
    public string? DataFolder { get; set; }

    /// <summary>A PostgreSQL connection string; when set, SQLite is not used.</summary>
    public string? Postgres { get; set; }

    /// <summary>How long a session lasts after its sign-in.</summary>
    public double SessionDays { get; set; } = 30;

    /// <summary>How long an access code stays good for its one use.</summary>
    public double AccessCodeMinutes { get; set; } = 5;

    /// <summary>The largest request body accepted, in bytes.</summary>
    public long MaxBodyBytes { get; set; } = 256 * 1024;

    /// <summary>The longest text a save slot holds, in characters.</summary>
    public int MaxSlotChars { get; set; } = 96 * 1024;

    /// <summary>Sign-ins (new players, access codes, session renewals) each client may make per minute.</summary>
    public int SignInsPerMinute { get; set; } = 30;

    /// <summary>Writes (saves, scores, credits) each client may make per minute.</summary>
    public int WritesPerMinute { get; set; } = 600;

    /// <summary>Reads each client may make per minute.</summary>
    public int ReadsPerMinute { get; set; } = 1200;

    public string DataFolderOrDefault()
    {
        if (!string.IsNullOrWhiteSpace(DataFolder)) return DataFolder;
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "brood-server");
    }

    public const string DatabaseFileName = "brood-server.db";
}
