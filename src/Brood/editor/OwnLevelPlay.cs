using System.Numerics;
using System.Text;
using Brood.Core;
using Brood.Data;
using Brood.Scenes;
using Nest.Core;

namespace Brood.Editor;

/// <summary>
/// A level played outside the worlds: a play-test from the editor, or one of the player's own levels from "My
/// levels". It is built from its file like any level; a restart plays it again, the way out leads back to the
/// editor or to "My levels", and a finished play's results go to the player's own levels' results, never into the
/// worlds' progress. A play-test from the level's start is recorded on the fixed clock the recorded solutions play
/// on, and reaching the exit makes it the level's solution.
/// </summary>
public sealed class OwnLevelPlay : IOutsideLevel
{
    public const double RecordStep = 1.0 / 60.0;

    /// <summary>The play under way, if any.</summary>
    public static OwnLevelPlay? current { get; private set; }

    public readonly LevelFile level;
    /// <summary>The player's level file whose results a finish keeps; null for a play-test.</summary>
    public readonly string? file;
    public readonly bool test;
    /// <summary>The level's text a recorded play-test was recorded on.</summary>
    readonly string? recordedOn;
    InputRecorder? recorder;
    StringWriter? recording;
    IInputDevice? devices;

    /// <summary>A play-test from the level's start, recorded to become its solution at the exit.</summary>
    public bool recordedFromStart => recordedOn != null;

    /// <summary>A play-test from the start being recorded as the level's solution.</summary>
    public bool isRecording => recorder != null;

    /// <summary>Set once the hen has left by the exit with every chick.</summary>
    public bool finished { get; private set; }

    OwnLevelPlay(LevelFile level, string? file, bool test, string? recordedOn)
    {
        this.level = level;
        this.file = file;
        this.test = test;
        this.recordedOn = recordedOn;
    }

    /// <summary>
    /// Play-tests the edited level: from its start (recorded), or with the hen put down at <paramref name="here"/>.
    /// False, with the reason in the editor's status, when the checks found errors.
    /// </summary>
    public static bool Test(Vector2? here)
    {
        EditorLevel? edited = EditorSession.level;
        if (edited == null) return false;
        if (EditorSession.Errors() is { } errors)
        {
            EditorSession.Say("Fix these before a play-test: " + errors, error: true);
            return false;
        }
        foreach (LevelEntry o in edited.objects)
        {
            if (Array.IndexOf(LevelFormat.ObjectTypes, EditorLevel.TypeOf(o)) >= 0) continue;
            EditorSession.Say($"This level can't be play-tested: the game does not know a '{EditorLevel.TypeOf(o)}' yet.", error: true);
            return false;
        }
        string text = edited.Write();
        EditorLevel played = EditorLevel.Read(text, edited.name);
        if (here is { } spot && played.objects.Find(o => EditorLevel.TypeOf(o) == "hen") is { } hen) EditorLevel.MoveTo(hen, spot);
        LevelFile file;
        try
        {
            file = LevelFormat.Parse(played.Write(), edited.name);
        }
        catch (InvalidDataException e)
        {
            EditorSession.Say(e.Message, error: true);
            return false;
        }
        Begin(new OwnLevelPlay(file, null, test: true, here == null ? text : null));
        return true;
    }

    /// <summary>Plays one of the player's levels; false, with a logged reason, when the file can't be played.</summary>
    public static bool Play(string path, out string? problem)
    {
        problem = null;
        try
        {
            string text = Encoding.UTF8.GetString(Storage.SafeFile.ReadAllBytes(path));
            Begin(new OwnLevelPlay(LevelFormat.Parse(text, Path.GetFileName(path)), path, test: false, null));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e.Message;
            Log.Error($"Your level {path} can't be played: {e.Message}");
            return false;
        }
    }

    static void Begin(OwnLevelPlay play)
    {
        current?.StopRecording(keep: false);
        current = play;
        play.Start();
    }

    void Start()
    {
        GameManager game = GameManager.Instance!;
        game.outsideLevel = this;
        game.currentWorld = null;
        game.currentLevel = new Level { maxCookies = LevelFormat.Count(level).maxCookies };
        Time.timeScale = 1f;
        if (recordedOn != null) StartRecording();
        else FreshStart();
        SceneManager.LoadScene(EditorScenes.OwnLevel);
    }

    /// <summary>
    /// Every play of a level outside the worlds starts from the clocks and the chance of a fresh start, as the recorded
    /// solutions do: a recording played in (from "My levels", say) repeats the play it was made in.
    /// </summary>
    static void FreshStart()
    {
        Time.RestartClocks();
        Randomness.ResetState();
    }

    /// <summary>
    /// Records from the frame the level's scene loads, as the solutions are played back: on the fixed clock, from the
    /// clocks and the chance a fresh start has.
    /// </summary>
    void StartRecording()
    {
        devices = Input.device;
        if (devices == null) return;
        recording = new StringWriter();
        recording.NewLine = "\n";
        recorder = new InputRecorder(devices, recording, RecordStep);
        Input.device = recorder;
        Time.captureDeltaTime = RecordStep;
        FreshStart();
    }

    void StopRecording(bool keep)
    {
        if (recorder == null) return;
        recorder.Dispose();
        Input.device = devices;
        Time.captureDeltaTime = 0;
        string text = recording!.ToString();
        recorder = null;
        recording = null;
        if (keep && recordedOn != null) EditorSession.KeepSolution(recordedOn, text);
    }

    public void Restart()
    {
        StopRecording(keep: false);
        GameManager.Instance!.currentLevel = new Level { maxCookies = LevelFormat.Count(level).maxCookies };
        finished = false;
        if (recordedOn != null) StartRecording();
        else FreshStart();
        SceneManager.LoadScene(EditorScenes.OwnLevel);
    }

    public void Leave()
    {
        StopRecording(keep: false);
        if (current == this) current = null;
        GameManager game = GameManager.Instance!;
        game.outsideLevel = null;
        game.currentLevel = null;
        if (test) SceneManager.LoadScene(EditorScenes.Editor);
        else game.GoTo(EditorScenes.MyLevels);
    }

    public PlayerLevel Finished(Level play)
    {
        finished = true;
        // The hen still walks into the coop: the recording ends at the finish, which is what its replay waits for.
        StopRecording(keep: true);
        if (file != null) PlayerLevels.Record(file, play);
        DataManager? data = DataManager.Instance;
        return data?.playerData.level ?? PlayerLevel.GeneratePlayerLevel(1);
    }
}
