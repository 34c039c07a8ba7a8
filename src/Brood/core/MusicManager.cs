using Brood.Characters;
using Brood.Storage;
using Nest.Audio;
using Nest.Core;

namespace Brood.Core;

/// <summary>
/// Owns the game's one music source: the looping soundtrack, the three jingles that interrupt it, pausing for
/// full-screen ads, and the player's music volume (kept in the preference "MusicVolume").
/// </summary>
public sealed class MusicManager : Singleton<MusicManager>
{
    const string VolumeKey = "MusicVolume";

    [Range(0f, 1f)] public float musicVolume = 0.5f;
    public AudioClip? soundtrack, success, chickenDeath, chickDeath;
    public AudioSource audioSource = null!;

    protected override void OnAwake()
    {
        // Every scene brings the soundtrack back: it goes on if it is playing, and starts again after a jingle.
        SceneManager.sceneLoaded += OnSceneLoaded;
        audioSource = gameObject.AddComponent<AudioSource>();
        audioSource.playOnAwake = false;
        audioSource.spatialBlend = 0f;
        // The listener volume is the sound-effects setting; the music has its own.
        audioSource.ignoreListenerVolume = true;
        musicVolume = PreferenceStore.Current.GetFloat(VolumeKey, 0.5f);
        soundtrack = Resources.Load<AudioClip>("Music/soundtrack");
        success = Resources.Load<AudioClip>("Music/success");
        chickenDeath = Resources.Load<AudioClip>("Music/chicken death");
        chickDeath = Resources.Load<AudioClip>("Music/chick death");
    }

    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene, LoadSceneMode mode) => PlaySoundtrack(1f);

    public void PlaySoundtrack(float volume = 1f)
    {
        if (audioSource.clip != soundtrack)
        {
            audioSource.clip = soundtrack;
            audioSource.loop = true;
            audioSource.Play();
        }
        audioSource.volume = musicVolume * volume;
    }

    public void Stop() => audioSource.Stop();

    public void Pause() => audioSource.Pause();

    /// <summary>Plays on; a paused source continues where it was.</summary>
    public void Resume() => audioSource.Play();

    public void ChangeVolume(float volume)
    {
        musicVolume = volume;
        audioSource.volume = volume;
        PreferenceStore.Current.SetFloat(VolumeKey, volume);
        PreferenceStore.Current.Save();
    }

    public bool IsPlaying() => audioSource.isPlaying;

    /// <summary>Stops every active audio source of the loaded scenes, the kept-across-loads ones included.</summary>
    public void StopAllAudioSourcesInScene()
    {
        foreach (AudioSource source in FindObjectsOfType<AudioSource>()) source.Stop();
        audioSource.Stop();
    }

    public void PlaySuccess()
    {
        StopAllAudioSourcesInScene();
        PlayJingle(success);
    }

    /// <summary>
    /// The hen's death: her pain cry, then the jingle. Once a chick's death jingle is on the source neither death
    /// jingle plays again until another clip replaces it.
    /// </summary>
    public void PlayChickenDeath()
    {
        if (chickDeath != null && audioSource.clip == chickDeath) return;
        StopAllAudioSourcesInScene();
        FindObjectOfType<ChickenSounds>()?.Play(ChickenSound.Pain);
        PlayJingle(chickenDeath);
    }

    public void PlayChickDeath()
    {
        if (chickDeath != null && audioSource.clip == chickDeath) return;
        StopAllAudioSourcesInScene();
        PlayJingle(chickDeath);
    }

    void PlayJingle(AudioClip? clip)
    {
        audioSource.volume = 1f;
        audioSource.clip = clip;
        audioSource.loop = false;
        audioSource.Play();
    }
}
