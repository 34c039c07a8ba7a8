using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brood.Cameras;
using Brood.Characters;
using Brood.Data;
using Brood.Platform;
using Brood.Storage;
using Nest.Core;
using Nest.UI;

namespace Brood.Menus;

/// <summary>One tester's report, written as one JSON line with its members in this order.</summary>
public readonly record struct Report(string date, string platform, float time, string note, int fun, int difficulty, int ambience)
{
    /// <summary>A report made now, on this platform; the panel never fills <see cref="time"/>.</summary>
    public Report(string note, int fun, int difficulty, int ambience)
        : this(OutsideServices.now().ToString(CultureInfo.CurrentCulture), Application.platform, 0f, note, fun, difficulty, ambience)
    {
    }

    static readonly JsonWriterOptions writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The report as one JSON object on one line: texts as strings, the time as 0.0, the ratings as integers.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, writerOptions))
        {
            w.WriteStartObject();
            w.WriteString("date", date);
            w.WriteString("platform", platform);
            w.WritePropertyName("time");
            // Always a float: 0 is written as 0.0, other values in their shortest round-trip form.
            w.WriteRawValue(time == 0f ? "0.0" : time.ToString("R", CultureInfo.InvariantCulture));
            w.WriteString("note", note);
            w.WriteNumber("fun", fun);
            w.WriteNumber("difficulty", difficulty);
            w.WriteNumber("ambience", ambience);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

/// <summary>
/// The beta feedback panel, reached from the settings in a beta build: three ratings and a note, saved to
/// "reports.txt" in the data folder and shared from there, a gift of 1000 coins, and the tester options for the
/// camera and the jump that levels go by.
/// </summary>
public sealed class BetaPanel : Script
{
    public const string CameraModeKey = "Camera Mode";
    public const string JumpModeKey = "Jump Mode";
    /// <summary>Set to 1 in the preferences, it makes this copy a beta build (as --beta does for one run).</summary>
    public const string BetaBuildKey = "Beta Build";
    public const string ReportsFileName = "reports.txt";
    public const int CoinsGift = 1000;

    /// <summary>The camera mode in which the level camera looks at the hen herself rather than ahead of her.</summary>
    public const int CameraCentred = 1;
    /// <summary>The jump mode in which a tap jumps as high as holding does.</summary>
    public const int JumpFullHeight = 1;

    /// <summary>Set by --beta: a beta build for this run.</summary>
    public static bool switchedOn;

    /// <summary>A beta build: the switch, or the preference.</summary>
    public static bool isBetaBuild => switchedOn || PreferenceStore.Current.GetInt(BetaBuildKey, 0) != 0;

    /// <summary>The camera mode levels use: the stored one in a beta build, else the game's own (0).</summary>
    public static int cameraModeInLevels => isBetaBuild ? PreferenceStore.Current.GetInt(CameraModeKey, 0) : 0;

    /// <summary>The jump mode levels use: the stored one in a beta build, else the game's own (0).</summary>
    public static int jumpModeInLevels => isBetaBuild ? PreferenceStore.Current.GetInt(JumpModeKey, 0) : 0;

    /// <summary>The feedback pop-up, hidden until opened.</summary>
    public GameObject? panel;
    public InputField? note;
    public Dropdown? fun;
    public Dropdown? difficulty;
    public Dropdown? ambience;
    public Dropdown? cameraMode;
    public Dropdown? jumpMode;
    /// <summary>Says what became of the last report, gift or share.</summary>
    public Text? status;
    /// <summary>The tester has marked that there is something to report; from then on closing saves a report.</summary>
    public bool reported;
    /// <summary>Full path of the reports file, set when the panel opens.</summary>
    public string dataPath = "";

    public bool isOpen => panel.Alive() && panel!.activeSelf;

    public void Open()
    {
        dataPath = Application.persistentDataPath + "/" + ReportsFileName;
        panel?.SetActive(true);
        cameraMode?.SetValueWithoutNotify(PreferenceStore.Current.GetInt(CameraModeKey, 0));
        jumpMode?.SetValueWithoutNotify(PreferenceStore.Current.GetInt(JumpModeKey, 0));
        Say("");
    }

    public void ChangeCameraMode()
    {
        Store(CameraModeKey, cameraMode);
        // Opened from a level's pause menu, the level takes the new mode at once.
        foreach (HenTracker tracker in FindObjectsOfType<HenTracker>()) tracker.centred = cameraModeInLevels == CameraCentred;
    }

    public void ChangeJumpMode()
    {
        Store(JumpModeKey, jumpMode);
        foreach (PlayerController player in FindObjectsOfType<PlayerController>()) player.fullJumps = jumpModeInLevels == JumpFullHeight;
    }

    static void Store(string key, Dropdown? from)
    {
        if (from == null) return;
        PreferenceStore.Current.SetInt(key, from.value);
        PreferenceStore.Current.Save();
    }

    public void FlagReport()
    {
        reported = true;
        Say(MenuTexts.Get("betaFlagged"));
    }

    public void AddCoins()
    {
        DataManager? data = DataManager.Instance;
        if (data == null)
        {
            Log.Error("No coins given: the player data is not loaded.");
            return;
        }
        data.AddCoins(CoinsGift);
        FindObjectOfType<HomeScreen>()?.ShowCounts();
        Say(MenuTexts.Get("betaCoinsGiven", CoinsGift));
    }

    public void Send()
    {
        if (!SaveReport()) return;
        Say(MenuTexts.Get("betaSharing"));
        OutsideServices.share.ShareFile(dataPath, "Brood beta report", Shared);
    }

    void Shared(ShareResult result, string app)
    {
        Log.Info("Share result: " + result + ", selected app: " + app);
        if (this.Alive()) Say(MenuTexts.Get(result == ShareResult.NotShared ? "betaNotShared" : "betaShared", dataPath));
    }

    public void Close()
    {
        if (reported) SaveReport();
        panel?.SetActive(false);
    }

    /// <summary>Appends a report of what the panel holds; false (and said on the panel) when it could not be saved.</summary>
    bool SaveReport()
    {
        if (dataPath.Length == 0) dataPath = Application.persistentDataPath + "/" + ReportsFileName;
        var report = new Report(note?.text ?? "", Rating(fun), Rating(difficulty), Rating(ambience));
        bool saved = Append(dataPath, report, LogError);
        Say(MenuTexts.Get(saved ? "betaSaved" : "betaNotSaved"));
        return saved;
    }

    static void LogError(string message) => Log.Error(message);

    static int Rating(Dropdown? d) => (d?.value ?? 0) + 1;

    /// <summary>
    /// Adds the report's line to the end of the file at <paramref name="path"/>, made if missing. The file is
    /// written anew in one step, so a crash never leaves half a report; a reports file that cannot be read is
    /// moved aside (a new one is begun) or, if it cannot be moved, left alone and nothing is written.
    /// </summary>
    public static bool Append(string path, Report report, Action<string> logError)
    {
        FileState state = SafeFile.Read(path, "The reports file", "a new one is begun", logError, out byte[] old);
        if (state is not (FileState.Read or FileState.Missing or FileState.MovedAside))
        {
            logError($"The report was not saved: {path} cannot be used.");
            return false;
        }
        byte[] line = Encoding.UTF8.GetBytes(report.ToJson());
        var all = new byte[old.Length + line.Length];
        old.CopyTo(all, 0);
        line.CopyTo(all, old.Length);
        try
        {
            AtomicFile.WriteAllBytes(path, all);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logError($"The report was not saved to {path}: {e.Message}");
            return false;
        }
    }

    void Say(string text)
    {
        if (status != null) status.text = text;
    }
}
