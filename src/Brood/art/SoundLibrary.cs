/*
 * Maps resource paths to a clip length and a function that builds the sound from tones, and hands
 * out one clip object per path. Register ties each path to Clip, which makes the object on the
 * first request and keeps it in a dictionary shared, under a lock, with the worker that
 * PrepareInBackground starts. Loading by path needs Register first; Clip and PrepareInBackground
 * work from the recipe table alone. The recipes shape their tones with the small helpers at the
 * end of the class, where Voice serves melodies and Note, Slide and Noise serve single sounds
 * placed by start time.
 */
using Nest.Audio;
using Nest.Core;

namespace Brood.Art;

/// <summary>
/// Every sound of the game, synthesised from short recipes the first time it is played (nothing is shipped
/// as a file). <see cref="Register"/> puts each under its resource path; load them with
/// <c>Resources.Load&lt;AudioClip&gt;(path)</c>.
/// </summary>
public static class SoundLibrary
{
    // Music, loaded by the music manager.
    public const string Soundtrack = "Music/soundtrack";
    /// <summary>
    /// A path constant becomes playable only through an entry in the recipes table: Register and
    /// PrepareInBackground walk that table's keys, not these constants.
    /// </summary>
    public const string Success = "Music/success";
    /// <summary>
    /// The space and the letter case belong to the path, since the recipe table compares its keys
    /// exactly.
    /// </summary>
    public const string ChickenDeath = "Music/chicken death";
    public const string ChickDeath = "Music/chick death";

    // The hen's voice.
    public const string HenCluck = "Sounds/Hen/Cluck";
    public const string HenCall = "Sounds/Hen/Call";
    public const string HenPain = "Sounds/Hen/Pain";
    public const string HenJump = "Sounds/Hen/Jump";
    public const string HenRun = "Sounds/Hen/Run";
    public const string HenEat = "Sounds/Hen/Eat";
    public const string ChickPeep = "Sounds/Chick/Peep";

    // Level objects.
    public const string Coin = "Sounds/Objects/Coin";
    public const string Key = "Sounds/Objects/Key";
    public const string Gem = "Sounds/Objects/Gem";
    public const string CageDoor = "Sounds/Objects/Cage Door";
    public const string BarrelRoll = "Sounds/Objects/Barrel Roll";
    public const string BarrelKnock = "Sounds/Objects/Barrel Knock";
    public const string BarrelSplat = "Sounds/Objects/Barrel Splat";
    public const string TrapSnap = "Sounds/Objects/Trap Snap";
    public const string ButtonClick = "Sounds/Objects/Button Click";
    public const string CratePush = "Sounds/Objects/Crate Push";
    public const string Teleport = "Sounds/Objects/Teleport";
    public const string GroundCrack = "Sounds/Objects/Ground Crack";
    public const string GroundFall = "Sounds/Objects/Ground Fall";
    public const string BridgeMove = "Sounds/Objects/Bridge";

    // Interface.
    public const string Whistle = "Sounds/UI/Whistle";
    public const string LevelUp = "Sounds/UI/Level Up";
    public const string Tick = "Sounds/UI/Tick";
    public const string Error = "Sounds/UI/Error";
    public const string Cheer = "Sounds/UI/Cheer";

    /// <summary>The hen's voice clips in the order of the game's sound enumeration: run, jump, eat, call, pain.</summary>
    public static readonly string[] HenVoice = [HenRun, HenJump, HenEat, HenCall, HenPain];

    /// <summary>
    /// Seconds is the clip's length and is stated apart from the notes, so a longer melody needs a
    /// longer clip too. Success, for example, has 6.5 beats in both voices, which at 150 beats a
    /// minute is 2.6 s, and its 3.2 s leave room for the ending to ring out. Normalize comes last
    /// in every recipe, once the layers are mixed: the tones' volumes set the balance inside a
    /// clip, and Normalize's argument sets its final level.
    /// </summary>
    static readonly Dictionary<string, (float seconds, Func<Synth, Synth> recipe)> recipes = new()
    {
        [Soundtrack] = (16f, SoundtrackRecipe),
        [Success] = (3.2f, s => s
            .Melody("C5:0.5 E5:0.5 G5:0.5 C6:1 R:0.5 A5:0.5 C6:0.5 E6:2.5", 150f, Voice(Waveform.Square, 0.3f, 0.08f, 2600f))
            .Melody("C4:1.5 F4:1.5 G4:1 C4:2.5", 150f, Voice(Waveform.Triangle, 0.45f, 0.1f, 0f))
            .Normalize(0.8f)),
        [ChickenDeath] = (2.6f, s => s
            .Add(Slide(Waveform.Saw, 0f, 0.35f, 392f, 370f, 0.35f, 1800f))
            .Add(Slide(Waveform.Saw, 0.4f, 0.35f, 370f, 349f, 0.35f, 1800f))
            .Add(Slide(Waveform.Saw, 0.8f, 0.35f, 349f, 330f, 0.35f, 1800f))
            .Add(Vibrato(Slide(Waveform.Saw, 1.2f, 1.0f, 330f, 300f, 0.38f, 1600f), 0.5f, 5f))
            .Melody("G2:1 F#2:1 F2:1 E2:3", 150f, Voice(Waveform.Triangle, 0.4f, 0.1f, 0f))
            .Normalize(0.8f)),
        [ChickDeath] = (2f, s => s
            .Melody("E6:0.5 C6:0.5 A5:0.5 F5:2", 140f, Voice(Waveform.Sine, 0.5f, 0.15f, 0f))
            .Melody("A4:1 F4:2", 140f, Voice(Waveform.Triangle, 0.3f, 0.2f, 0f))
            .Normalize(0.75f)),

        [HenCluck] = (0.3f, s => Cluck(s, 0f, 1f).Add(Click(0.12f, 0.25f)).Normalize(0.8f)),
        [HenCall] = (0.75f, s => Cluck(Cluck(Cluck(s, 0f, 1f), 0.14f, 1.1f), 0.3f, 1.35f, long_: true).Normalize(0.85f)),
        [HenPain] = (0.5f, s => s
            .Add(Vibrato(Slide(Waveform.Saw, 0f, 0.3f, 1100f, 520f, 0.5f, 2800f), 1.2f, 18f))
            .Add(Noise(0f, 0.2f, 0.2f, 3000f))
            .Normalize(0.85f)),
        [HenJump] = (0.22f, s => s.Add(Slide(Waveform.Sine, 0f, 0.15f, 320f, 780f, 0.6f, 0f)).Normalize(0.7f)),
        [HenRun] = (0.4f, s => s
            .Add(Noise(0f, 0.03f, 0.5f, 900f, 500f)).Add(Noise(0.1f, 0.03f, 0.4f, 800f, 450f))
            .Add(Noise(0.2f, 0.03f, 0.5f, 900f, 500f)).Add(Noise(0.3f, 0.03f, 0.4f, 800f, 450f))
            .Normalize(0.6f)),
        [HenEat] = (0.6f, s => s
            .Add(Noise(0f, 0.06f, 0.7f, 2200f, 1800f)).Add(Noise(0.2f, 0.05f, 0.6f, 2000f, 1600f))
            .Add(Noise(0.4f, 0.07f, 0.7f, 2400f, 1800f))
            .Normalize(0.7f)),
        [ChickPeep] = (0.35f, s => s
            .Add(Slide(Waveform.Sine, 0f, 0.09f, 2600f, 3300f, 0.5f, 0f))
            .Add(Slide(Waveform.Sine, 0.15f, 0.11f, 2700f, 3500f, 0.5f, 0f))
            .Normalize(0.6f)),

        [Coin] = (0.45f, s => s
            .Add(Note(Waveform.Square, 0f, 0.07f, "B5", 0.35f, 0.02f, 5000f))
            .Add(Note(Waveform.Square, 0.07f, 0.25f, "E6", 0.35f, 0.12f, 5000f))
            .Normalize(0.6f)),
        [Key] = (0.7f, s => s
            .Melody("C6:0.25 E6:0.25 G6:0.25 C7:1.5", 240f, Voice(Waveform.Triangle, 0.5f, 0.15f, 0f))
            .Add(Noise(0f, 0.4f, 0.05f, 9000f, 7000f))
            .Normalize(0.65f)),
        [Gem] = (1.2f, s => s
            .Melody("E6:0.5 G#6:0.5 B6:0.5 E7:3", 220f, Vibrato(Voice(Waveform.Sine, 0.5f, 0.3f, 0f), 0.2f, 7f))
            .Melody("E5:1.5 B5:3", 220f, Voice(Waveform.Triangle, 0.25f, 0.3f, 0f))
            .Normalize(0.65f)),
        [CageDoor] = (0.8f, s => s
            .Add(Vibrato(Slide(Waveform.Saw, 0f, 0.5f, 190f, 130f, 0.35f, 900f), 0.8f, 11f))
            .Add(Noise(0.5f, 0.06f, 0.6f, 3500f, 2500f))
            .Add(Note(Waveform.Triangle, 0.5f, 0.1f, "A4", 0.4f, 0.25f, 0f))
            .Normalize(0.7f)),
        [BarrelRoll] = (1f, s => s
            .Add(Noise(0f, 1f, 0.6f, 250f, 180f, attack: 0f, release: 0f))
            .Add(Tremolo(Slide(Waveform.Sine, 0f, 1f, 55f, 55f, 0.4f, 0f)))
            .Normalize(0.6f)),
        [BarrelKnock] = (0.3f, s => s
            .Add(Slide(Waveform.Sine, 0f, 0.12f, 190f, 85f, 0.8f, 0f))
            .Add(Noise(0f, 0.03f, 0.4f, 1500f, 1200f))
            .Normalize(0.8f)),
        [BarrelSplat] = (0.5f, s => s
            .Add(Noise(0f, 0.25f, 0.6f, 1200f, 900f))
            .Add(Slide(Waveform.Sine, 0f, 0.25f, 420f, 70f, 0.6f, 0f))
            .Normalize(0.8f)),
        [TrapSnap] = (0.25f, s => s
            .Add(Slide(Waveform.Square, 0f, 0.05f, 1400f, 220f, 0.6f, 4000f))
            .Add(Noise(0f, 0.04f, 0.6f, 6000f, 5000f))
            .Add(Note(Waveform.Triangle, 0.03f, 0.08f, "E3", 0.5f, 0.1f, 0f))
            .Normalize(0.85f)),
        [ButtonClick] = (0.12f, s => s
            .Add(Note(Waveform.Square, 0f, 0.02f, "G6", 0.4f, 0.01f, 6000f))
            .Add(Note(Waveform.Square, 0.04f, 0.02f, "D6", 0.35f, 0.02f, 6000f))
            .Normalize(0.6f)),
        [CratePush] = (0.5f, s => s.Add(Noise(0f, 0.4f, 0.6f, 420f, 300f, attack: 0.04f)).Normalize(0.6f)),
        [Teleport] = (0.8f, s => s
            .Add(Vibrato(Slide(Waveform.Sine, 0f, 0.6f, 300f, 1900f, 0.5f, 0f), 0.6f, 14f))
            .Add(Slide(Waveform.Triangle, 0.05f, 0.55f, 450f, 2400f, 0.25f, 0f))
            .Normalize(0.65f)),
        [GroundCrack] = (0.45f, s => s
            .Add(Noise(0f, 0.05f, 0.6f, 1800f, 1400f)).Add(Noise(0.12f, 0.04f, 0.5f, 1600f, 1200f))
            .Add(Noise(0.25f, 0.06f, 0.6f, 2000f, 1500f))
            .Normalize(0.6f)),
        [GroundFall] = (1f, s => s
            .Add(Noise(0f, 0.7f, 0.7f, 220f, 160f, attack: 0.01f, release: 0.25f))
            .Add(Slide(Waveform.Sine, 0f, 0.6f, 90f, 40f, 0.5f, 0f))
            .Normalize(0.7f)),
        // Wood and rope creaking as the deck moves, and the knock of the planks settling.
        [BridgeMove] = (0.9f, s => s
            .Add(Vibrato(Slide(Waveform.Saw, 0f, 0.55f, 150f, 115f, 0.3f, 700f, attack: 0.03f), 0.7f, 9f))
            .Add(Noise(0.02f, 0.5f, 0.35f, 600f, 400f, attack: 0.05f))
            .Add(Slide(Waveform.Sine, 0.6f, 0.12f, 170f, 80f, 0.7f, 0f))
            .Add(Noise(0.6f, 0.05f, 0.5f, 1400f, 1100f))
            .Normalize(0.65f)),

        [Whistle] = (4f, s => s
            .Add(Vibrato(Slide(Waveform.Sine, 0f, 3.9f, 880f, 880f, 0.5f, 0f, attack: 0.06f), 0.25f, 6f))
            .Normalize(0.5f)),
        [LevelUp] = (1f, s => s
            .Melody("C5:0.25 E5:0.25 G5:0.25 C6:0.25 E6:2", 200f, Voice(Waveform.Square, 0.3f, 0.2f, 3500f))
            .Normalize(0.65f)),
        [Tick] = (0.04f, s => s.Add(Note(Waveform.Sine, 0f, 0.012f, "C7", 0.5f, 0.015f, 0f)).Normalize(0.45f)),
        [Error] = (0.4f, s => s
            .Add(Note(Waveform.Square, 0f, 0.3f, "A3", 0.35f, 0.05f, 1500f))
            .Add(Note(Waveform.Square, 0f, 0.3f, "Ab3", 0.35f, 0.05f, 1500f))
            .Normalize(0.6f)),
        [Cheer] = (1.8f, CheerRecipe),
    };

    /// <summary>
    /// Clips handed out so far, by path. Touch it only while holding its own lock, as Clip does,
    /// because the preparing worker and the code loading a sound can arrive together.
    /// </summary>
    static readonly Dictionary<string, AudioClip> made = new();

    /// <summary>All resource paths registered here.</summary>
    public static IEnumerable<string> Paths => recipes.Keys;

    /// <summary>Registers every sound under its path. Clips are built when first used, once per run.</summary>
    public static void Register()
    {
        // Running this again is harmless to clips already made: the new registrations still go
        // through Clip, which returns the stored object. PresentationContent.Register relies on
        // that, as it calls this before its own check for a repeated call.
        foreach (string path in recipes.Keys)
        {
            string p = path;
            // Only the path is captured here. The clip is looked up or made when the registered
            // function is called, so registering synthesises nothing.
            Resources.Register(p, () => Clip(p));
        }
    }

    /// <summary>Synthesises every clip on a worker thread, so the music and the first sounds of a level are ready
    /// when they are first played; a clip played earlier is simply made on the spot.</summary>
    public static void PrepareInBackground()
    {
        // The paths are copied before the task starts, so the worker walks an array of its own and
        // not the live key view of the dictionary.
        string[] paths = [.. recipes.Keys];
        Task.Run(() =>
        {
            // Nobody awaits this task, so an exception has to be caught here to be noticed at all.
            // The try surrounds the whole loop: the first failure ends the preparing, and the
            // paths after it are left to be made on demand.
            try
            {
                // Clip has released its lock by the time Prepare runs, so a long synthesis such as
                // the 16-second soundtrack does not hold up another thread asking for a different
                // clip.
                foreach (string path in paths) Clip(path).Prepare();
            }
            catch (Exception e)
            {
                Log.Warning("Sounds could not be prepared ahead: " + e.Message);
            }
        });
    }

    /// <summary>The clip of a registered path; the same clip every time.</summary>
    public static AudioClip Clip(string path)
    {
        // Looking up and adding must be one step. Without the lock two threads could both miss the
        // same path and make two clips for it, or change the dictionary at the same time, which
        // Dictionary does not support.
        lock (made)
        {
            if (!made.TryGetValue(path, out AudioClip? clip))
            {
                (float seconds, Func<Synth, Synth> recipe) = recipes[path];
                // The recipe is handed over without being called, which keeps the time spent under
                // the lock short. A path without a recipe has already thrown KeyNotFoundException
                // on the lookup above, so nothing gets stored for it.
                clip = Synth.Lazy(path, seconds, recipe);
                made[path] = clip;
            }
            return clip;
        }
    }

    // ---- recipe parts ----

    static Tone Voice(Waveform wave, float volume, float release, float lowPass)
    {
        // A voice goes to Melody, whose text spells out each note's pitch and its length in beats,
        // so the zero times and the 440 Hz given here do not describe any note. What a caller
        // chooses is the timbre: wave, volume, release and low-pass.
        Tone t = Tone.Of(wave, 0f, 0f, 440f, volume);
        t.release = release;
        t.lowPass = lowPass;
        t.duty = 0.3f;
        return t;
    }

    static Tone Note(Waveform wave, float start, float duration, string note, float volume, float release, float lowPass)
    {
        // The pitch is given by name, with sharps or flats. Error uses this to sound A3 and Ab3
        // together, 220 Hz against about 208 Hz, a semitone apart and therefore harsh.
        Tone t = Tone.Of(wave, start, duration, Synth.NoteFrequency(note), volume);
        t.release = release;
        t.lowPass = lowPass;
        return t;
    }

    /// <summary>
    /// Pitch moves from one frequency to the other over the duration; equal ends hold it steady, as
    /// in the Whistle at 880 Hz. The envelope is fixed except for the attack, so a caller wanting
    /// another sustain or release must change the returned tone, as Tremolo does.
    /// </summary>
    static Tone Slide(Waveform wave, float start, float duration, float from, float to, float volume, float lowPass,
        float attack = 0.005f)
    {
        Tone t = Tone.Of(wave, start, duration, from, volume);
        t.endFrequency = to;
        t.lowPass = lowPass;
        t.attack = attack;
        t.sustain = 0.8f;
        t.release = 0.04f;
        return t;
    }

    /// <summary>
    /// For noise the rate takes the place of the pitch in Tone.Of, so a lower rate gives a coarser,
    /// duller sound even before the low-pass.
    /// </summary>
    static Tone Noise(float start, float duration, float volume, float lowPass, float rate = 8000f, float attack = 0.002f,
        float release = 0.03f)
    {
        Tone t = Tone.Of(Waveform.Noise, start, duration, rate, volume);
        t.lowPass = lowPass;
        t.attack = attack;
        // The decay scales with the duration, so short and long bursts keep the same shape: a 0.06
        // s peck falls to its sustain level in 0.03 s, a 0.25 s splat in 0.125 s.
        t.decay = duration * 0.5f;
        t.sustain = 0.4f;
        t.release = release;
        return t;
    }

    static Tone Click(float start, float volume) => Noise(start, 0.015f, volume, 3000f, 6000f);

    /// <summary>
    /// Use the returned tone, as the recipes do, and do not count on the argument having changed.
    /// Depth is in semitones and rate in swings per second, so HenPain's 18 gives a little over
    /// five swings in its 0.3 s.
    /// </summary>
    static Tone Vibrato(Tone t, float semitones, float rate)
    {
        t.vibratoDepth = semitones;
        t.vibratoRate = rate;
        return t;
    }

    /// <summary>
    /// The wobble is one of pitch, made with the same fields as Vibrato, and not of loudness. It
    /// also replaces the envelope set by Slide, so it has to wrap the slide and not the other way
    /// round. The flat envelope keeps BarrelRoll from dipping where its end meets its start, and 55
    /// Hz fits 55 whole cycles into that second.
    /// </summary>
    static Tone Tremolo(Tone t)
    {
        t.vibratoDepth = 2f;
        t.vibratoRate = 4f; // four bumps a second, whole in the one-second loop
        t.attack = 0f;
        t.release = 0f;
        t.sustain = 1f;
        return t;
    }

    /// <summary>A hen's "buk": a nasal blip falling in pitch with a breathy edge.</summary>
    static Synth Cluck(Synth s, float at, float pitch, bool long_ = false)
    {
        float d = long_ ? 0.22f : 0.07f;
        // Pitch multiplies both ends, so each cluck falls by the same interval, just under ten
        // semitones. HenCall's last one, at 1.35, runs from 1026 Hz down to about 580 Hz.
        Tone body = Slide(Waveform.Square, at, d, 760f * pitch, 430f * pitch, 0.5f, 2300f);
        body.duty = 0.22f;
        // At 16 swings a second the short blip of 0.07 s would hold barely one, while the long one
        // of 0.22 s holds three and a half, enough to be heard as a wobble.
        if (long_) body = Vibrato(body, 0.6f, 16f);
        return s.Add(body).Add(Noise(at, d * 0.6f, 0.15f, 3500f, 7000f));
    }

    static Synth SoundtrackRecipe(Synth s)
    {
        const float bpm = 120f; // 8 bars of 4 beats: 16 seconds, and the loop lands on the beat
        Tone lead = Voice(Waveform.Square, 0.22f, 0.08f, 2800f);
        lead.duty = 0.25f;
        lead.vibratoDepth = 0.08f;
        lead.vibratoRate = 5f;
        // A note without a number lasts one beat. The line must add up to 32 beats, the final rest
        // included, to fill the 16 seconds given in the recipe table.
        s.Melody("C5 E5 G5 E5 F5 A5 G5:2 E5 G5 C6 G5 A5 G5 E5:2 F5 E5 D5 F5 E5 D5 C5:2 D5 E5 F5 D5 C5:3 R", bpm, lead);
        Tone echo = lead;
        echo.volume = 0.07f;
        // The same tune half a beat (0.25 s) late and about a third as loud. Its last note is cut
        // from 3 beats to 2.5, so it ends with the lead's at beat 31 in spite of the delay. Any
        // change to the lead's notes has to be made here too.
        s.Melody("R:0.5 C5 E5 G5 E5 F5 A5 G5:2 E5 G5 C6 G5 A5 G5 E5:2 F5 E5 D5 F5 E5 D5 C5:2 D5 E5 F5 D5 C5:2.5", bpm, echo);
        Tone bass = Voice(Waveform.Triangle, 0.4f, 0.05f, 0f);
        // One note a beat with a last one of two, 32 beats again, so the bass sounds through the
        // lead's closing rest and up to the loop point.
        s.Melody("C3 G2 C3 G2 F2 C3 G2 D3 C3 G2 C3 G2 A2 E3 C3 G2 F2 C3 F2 C3 C3 G2 C3 G2 G2 D3 G2 B2 C3 G2 C3:2", bpm, bass);
        // Soft shaker on the off-beats.
        float beat = 60f / bpm;
        // One hit for each of the 32 beats, half a beat late: the first at 0.25 s and the last at
        // 15.75 s, just inside the clip.
        for (int i = 0; i < 32; i++)
            s.Add(Noise(i * beat + beat * 0.5f, 0.02f, 0.05f, 7000f, 11000f));
        return s.Normalize(0.7f);
    }

    static Synth CheerRecipe(Synth s)
    {
        // Each burst lasts 0.5 s and the next starts 0.09 s later, so five or six overlap and
        // blend into one crowd noise. The last starts at 1.17 s, and the cutoff climbs from 2500
        // to 3670 Hz on the way, which brightens the sound as it goes on.
        for (int i = 0; i < 14; i++)
        {
            float at = i * 0.09f;
            s.Add(Noise(at, 0.5f, 0.12f, 2500f + i * 90f, 6000f, attack: 0.08f, release: 0.3f));
        }
        // Three rising whoops over the crowd. Their starts are staggered (0.1, 0.35 and 0.6 s) and
        // their wobble rates differ (7, 6 and 8), so they sound like separate voices and not one
        // chord.
        s.Add(Vibrato(Slide(Waveform.Sine, 0.1f, 0.5f, 700f, 1300f, 0.2f, 0f, attack: 0.05f), 0.5f, 7f));
        s.Add(Vibrato(Slide(Waveform.Sine, 0.35f, 0.6f, 900f, 1500f, 0.18f, 0f, attack: 0.05f), 0.5f, 6f));
        s.Add(Vibrato(Slide(Waveform.Triangle, 0.6f, 0.5f, 600f, 1100f, 0.15f, 0f, attack: 0.05f), 0.5f, 8f));
        return s.Normalize(0.7f);
    }
}
