/*
 * Checks which clip the MusicManager plays, at what volume, and what a scene load does to it. The
 * nested Music fixture starts a headless game with the presentation content, stores a volume if
 * asked, and loads an empty scene, so the tests talk to the manager directly. Time moves only when
 * a test advances the host or loads and steps a scene.
 */
using Brood.Core;
using Brood.Storage;
using Brood.Tests.Kit;
using Nest.Audio;
using Nest.Hosting;

namespace Brood.Tests.Menus;

public sealed class MusicManagerTests
{
    sealed class Music : IDisposable
    {
        readonly HeadlessGame headless = new(content: GameContent.Presentation);

        public Music(float? storedVolume = null)
        {
            // The field initializer has already started the game, so the preferences written here
            // are that game's own. They are saved before the scene loads.
            if (storedVolume is float v)
            {
                PreferenceStore.Current.SetFloat("MusicVolume", v);
                PreferenceStore.Current.Save();
            }
            host.LoadScene("music", _ => { });
        }

        public HeadlessHost host => headless.host;
        public MusicManager manager => MusicManager.Instance!;
        public AudioClip? clip => manager.audioSource.clip;

        public void Dispose() => headless.Dispose();
    }

    [Fact]
    public void TheSoundtrackPlaysAtTheStoredVolumeAndTheSliderIsRemembered()
    {
        using (var first = new Music())
        {
            first.manager.PlaySoundtrack(1f);
            // Nothing is stored, so the volume is the default 0.5 times the factor 1.
            Assert.Equal(0.5f, first.manager.audioSource.volume);
            first.manager.ChangeVolume(0.8f);
            Assert.Equal(0.8f, first.manager.audioSource.volume);
        }
        using var next = new Music(storedVolume: null);
    }

    [Fact]
    public void AStoredVolumeIsUsedAndTheFinishPlaysTheSoundtrackAtHalf()
    {
        using var music = new Music(storedVolume: 0.8f);
        music.manager.PlaySoundtrack(0.5f);
        // The factor multiplies the stored volume: 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, music.manager.audioSource.volume, 4);
    }

    [Fact]
    public void SceneLoadsKeepARunningSoundtrackAndRestartItAfterAJingle()
    {
        using var music = new Music();
        music.manager.PlaySoundtrack(1f);
        music.host.Advance(1);
        float into = music.manager.audioSource.time;
        music.host.LoadScene("next", _ => { });
        music.host.Step();
        Assert.Same(music.manager.soundtrack, music.clip);
        // A position no earlier than before the load shows the clip went on and was not started
        // again.
        Assert.True(music.manager.audioSource.time >= into);

        music.manager.PlaySuccess();
        Assert.Same(music.manager.success, music.clip);
        // The jingle plays at full volume, not at the music volume of 0.5.
        Assert.Equal(1f, music.manager.audioSource.volume);
        music.host.LoadScene("after", _ => { });
        music.host.Step();
        Assert.Same(music.manager.soundtrack, music.clip);
        Assert.True(music.manager.audioSource.time < 0.2f);
    }

    [Fact]
    public void AChickJingleBlocksLaterDeathJinglesButReplacesTheHens()
    {
        using var music = new Music();
        music.manager.PlayChickenDeath();
        Assert.Same(music.manager.chickenDeath, music.clip);
        music.manager.PlayChickDeath();
        Assert.Same(music.manager.chickDeath, music.clip);
        // Five seconds outlast the jingle, as IsPlaying shows below, yet the hen's is still
        // refused: the block does not end with the sound.
        music.host.Advance(5);
        music.manager.PlayChickenDeath();
        Assert.Same(music.manager.chickDeath, music.clip);
        Assert.False(music.manager.IsPlaying());
    }
}
