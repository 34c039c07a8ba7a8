namespace Nest.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>One synthesised note or effect: a wave whose pitch slides from <see cref="frequency"/> to
/// <see cref="endFrequency"/>, shaped by an attack/decay/sustain/release envelope.</summary>
public struct Tone
{
    public Waveform wave;
    /// <summary>Seconds from the start of the clip.</summary>
    public float start;
    /// <summary>Seconds from note on to note off; the release follows.</summary>
    public float duration;
    public float frequency;
    /// <summary>0: no slide.</summary>
    public float endFrequency;
    public float volume;
    public float attack;
    public float decay;
    /// <summary>Level held after the decay, as a fraction of the peak.</summary>
    public float sustain;
    public float release;
    /// <summary>Vibrato depth in semitones and rate in Hz.</summary>
    public float vibratoDepth, vibratoRate;
    /// <summary>For square waves: fraction of the period spent high.</summary>
    public float duty;
    /// <summary>One-pole low-pass in Hz applied to this tone (0: off); tames noise and squares.</summary>
    public float lowPass;

    public static Tone Of(Waveform wave, float start, float duration, float frequency, float volume = 0.5f)
        => new()
        {
            wave = wave, start = start, duration = duration, frequency = frequency, volume = volume,
            attack = 0.005f, decay = 0.05f, sustain = 0.7f, release = 0.05f, duty = 0.5f,
        };
}

/// <summary>
/// A small synthesiser that writes tones into a mono buffer and makes a clip of it; sounds are recipes of a
/// few tones, so the game ships no audio files. Note names such as "C5", "F#4" or "Bb3" give pitches.
/// </summary>
public sealed class Synth
{
    public readonly int sampleRate;
    float[] buffer;
    uint noise = 0x12345678u;

    public Synth(float seconds, int sampleRate = 22050)
    {
        this.sampleRate = sampleRate;
        buffer = new float[Math.Max(1, (int)(seconds * sampleRate))];
    }

    public float seconds => buffer.Length / (float)sampleRate;

    /// <summary>Writes a tone (it is cut at the end of the buffer).</summary>
    public Synth Add(Tone t)
    {
        int start = (int)(t.start * sampleRate);
        float total = t.duration + t.release;
        int n = (int)(total * sampleRate);
        double phase = 0;
        float lp = 0f;
        float lpK = t.lowPass > 0f ? 1f - MathF.Exp(-MathF.Tau * t.lowPass / sampleRate) : 1f;
        float endF = t.endFrequency > 0f ? t.endFrequency : t.frequency;
        float noiseHold = 0f;
        double noisePhase = 0;
        // An exponential slide sounds even to the ear: the pitch is multiplied by the same step every sample.
        int slideSamples = Math.Max(1, (int)(t.duration * sampleRate));
        double slideStep = endF == t.frequency ? 1.0 : Math.Pow(endF / t.frequency, 1.0 / slideSamples);
        double slid = t.frequency;
        // Vibrato of a semitone or so: 2^(x/12) is close enough to 1 + x·ln2/12.
        float vibrato = t.vibratoDepth / 12f * MathF.Log(2f);
        for (int i = 0; i < n; i++)
        {
            int at = start + i;
            if (at >= buffer.Length) break;
            float time = i / (float)sampleRate;
            float f = (float)slid;
            if (i < slideSamples) slid *= slideStep;
            if (at < 0) continue;
            if (vibrato > 0f) f *= 1f + vibrato * MathF.Sin(MathF.Tau * t.vibratoRate * time);
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float s;
            switch (t.wave)
            {
                case Waveform.Sine: s = MathF.Sin(MathF.Tau * p); break;
                case Waveform.Square: s = p < (t.duty > 0f ? t.duty : 0.5f) ? 0.6f : -0.6f; break;
                case Waveform.Triangle: s = 1f - 4f * MathF.Abs(p - 0.5f); break;
                case Waveform.Saw: s = (2f * p - 1f) * 0.7f; break;
                default:
                    // Noise sampled and held at the tone's frequency: lower frequencies rumble.
                    noisePhase += f / sampleRate;
                    if (noisePhase >= 1.0 || i == 0)
                    {
                        noisePhase -= Math.Floor(noisePhase);
                        noiseHold = NextNoise();
                    }
                    s = noiseHold;
                    break;
            }
            lp += (s - lp) * lpK;
            buffer[at] += lp * t.volume * Envelope(t, time);
        }
        return this;
    }

    /// <summary>Plays a melody: space-separated notes "C5", "E5:2" (two beats), "R" (rest), "C5+E5" (chord).</summary>
    public Synth Melody(string notes, float beatsPerMinute, Tone voice, float start = 0f)
    {
        float beat = 60f / beatsPerMinute;
        float t = start;
        foreach (string token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = token.Split(':');
            float beats = parts.Length > 1 ? float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1f;
            if (parts[0] != "R")
            {
                foreach (string name in parts[0].Split('+'))
                {
                    Tone n = voice;
                    n.start = t;
                    n.duration = MathF.Max(0.01f, beats * beat - voice.release * 0.5f);
                    n.frequency = NoteFrequency(name);
                    n.endFrequency = 0f;
                    Add(n);
                }
            }
            t += beats * beat;
        }
        return this;
    }

    /// <summary>Scales the whole buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public Synth Normalize(float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++) max = MathF.Max(max, MathF.Abs(buffer[i]));
        if (max > 1e-6f)
        {
            float g = peak / max;
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= g;
        }
        return this;
    }

    /// <summary>The finished samples. The last few milliseconds fade out, so a sound cut by the end of its
    /// buffer (or a loop coming round) never clicks.</summary>
    public float[] ToSamples()
    {
        int fade = Math.Min(buffer.Length / 4, sampleRate / 200);
        for (int i = 0; i < fade; i++) buffer[buffer.Length - 1 - i] *= i / (float)fade;
        return buffer;
    }

    public AudioClip ToClip(string name) => new(name, ToSamples(), sampleRate);

    /// <summary>A clip made by <paramref name="recipe"/> when it is first played.</summary>
    public static AudioClip Lazy(string name, float seconds, Func<Synth, Synth> recipe, int sampleRate = 22050)
    {
        int frames = Math.Max(1, (int)(seconds * sampleRate));
        return new AudioClip(name, frames, sampleRate, 1, () => recipe(new Synth(seconds, sampleRate)).ToSamples());
    }

    static float Envelope(in Tone t, float time)
    {
        float peak = 1f;
        float level;
        if (time < t.attack) level = t.attack <= 0f ? peak : time / t.attack;
        else if (time < t.attack + t.decay) level = 1f - (1f - t.sustain) * ((time - t.attack) / MathF.Max(t.decay, 1e-5f));
        else level = t.sustain;
        if (time > t.duration)
        {
            float held = t.duration < t.attack ? t.duration / MathF.Max(t.attack, 1e-5f) :
                t.duration < t.attack + t.decay ? 1f - (1f - t.sustain) * ((t.duration - t.attack) / MathF.Max(t.decay, 1e-5f)) : t.sustain;
            float r = t.release <= 0f ? 1f : (time - t.duration) / t.release;
            level = held * MathF.Max(0f, 1f - r);
        }
        return level;
    }

    float NextNoise()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return (noise & 0xFFFF) / 32767.5f - 1f;
    }

    /// <summary>Frequency in Hz of a note name: letter, optional # or b, octave (A4 = 440).</summary>
    public static float NoteFrequency(string note)
    {
        if (note.Length < 2) throw new FormatException($"'{note}' is not a note.");
        int semis = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9,
            'D' => -7,
            'E' => -5,
            'F' => -4,
            'G' => -2,
            'A' => 0,
            'B' => 2,
            _ => throw new FormatException($"'{note}' is not a note."),
        };
        int i = 1;
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        int octave = int.Parse(note.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        return 440f * MathF.Pow(2f, (semis + (octave - 4) * 12) / 12f);
    }
}
