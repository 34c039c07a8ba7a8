/*
 * Gives each of the hen's sounds its own audio source, so one can loop, stop or restart without
 * cutting off another. Start builds the sources from audioClips, which must be filled before it
 * runs. Play and Stop then index by enum value and do nothing where a slot is empty.
 */
using Nest.Audio;
using Nest.Core;

namespace Brood.Characters;

/// <summary>The hen's voice: one audio source per <see cref="ChickenSound"/>, clip i playing sound i.</summary>
public sealed class ChickenSounds : Script
{
    public AudioClip?[] audioClips = [];
    public AudioSource?[] audioSources = new AudioSource?[6];

    protected override void Start()
    {
        // The shorter array sets the limit: five clips fill slots 0 to 4 and leave slot 5 null.
        for (int i = 0; i < audioClips.Length && i < audioSources.Length; i++)
        {
            AudioSource source = gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.spatialBlend = 0f;
            source.clip = audioClips[i];
            audioSources[i] = source;
        }
        if (audioSources[(int)ChickenSound.Run] is { } run)
        {
            run.spatialBlend = 1f;
            run.volume = 0.3f;
            run.loop = true;
        }
        // Looped, so it lasts until Stop or StopAll ends it.
        if (audioSources[(int)ChickenSound.Eat] is { } eat) eat.loop = true;
    }

    /// <summary>Plays the sound unless it is playing already; <paramref name="forcePlay"/> restarts it.</summary>
    public void Play(ChickenSound sound, bool forcePlay = false)
    {
        AudioSource? source = audioSources[(int)sound];
        if (source == null) return;
        if (forcePlay || !source.isPlaying) source.Play();
    }

    public void Stop(ChickenSound sound) => audioSources[(int)sound]?.Stop();

    public void StopAll()
    {
        foreach (AudioSource? source in audioSources) source?.Stop();
    }
}
