/*
 * Drives the game's scene changes on a headless host and checks which scenes get loaded and what
 * state is left behind. Each test builds a Flow, which registers scenes that record their build
 * index in `loaded`, opens a start scene and loads the data manager. The test then asks the
 * GameManager for a move and advances the host's clock, since the load happens while a curtain
 * closes and opens over the following seconds. The results are read from `loaded`, the
 * GameManager, the preferences and the log.
 */
using Brood.Core;
using Brood.Data;
using Brood.Storage;
using Brood.Tests.Kit;
using Nest.Core;
using Nest.Hosting;

namespace Brood.Tests.Core;

public sealed class SceneFlowTests
{
    sealed class Flow : IDisposable
    {
        readonly HeadlessGame headless = new(content: GameContent.Data | GameContent.Interface);
        public readonly List<int> loaded = new();

        public Flow()
        {
            for (int i = 1; i < 12; i++)
            {
                // The copy gives each lambda its own number. Capturing `i` itself would make all
                // the scenes record 12, the value after the loop.
                int index = i;
                SceneManager.Register(index, "scene " + index, _ => loaded.Add(index));
            }
            host.LoadScene("start", _ => { });
            DataManager.Instance!.Load();
        }

        public HeadlessHost host => headless.host;
        public GameManager game => GameManager.Instance!;

        public void Dispose() => headless.Dispose();
    }

    [Fact]
    public void ASecondMoveWhileTheCurtainClosesIsIgnored()
    {
        using var flow = new Flow();
        World first = DataManager.Instance!.GetWorld(0, false);
        flow.game.EnterWorld(first);
        Assert.True(flow.game.inTransition);
        // Half a second in, the curtain is still closing, so both requests below arrive during the
        // first move and must leave no trace in `loaded`.
        flow.host.Advance(0.5);
        flow.game.LoadShop();
        flow.game.EnterWorld(first);
        flow.host.Advance(2);
        Assert.Equal([first.buildIndex], flow.loaded);
        Assert.False(flow.game.inTransition);
        Assert.Equal(0, DataManager.Instance!.lastWorldEntered);

        // After the load the next move is taken, while the curtain is still opening.
        flow.game.LoadShop();
        flow.host.Advance(1.2);
        Assert.Equal([first.buildIndex, SceneIndices.Shop], flow.loaded);
    }

    [Fact]
    public void ReloadingALevelStartsItWithFreshCountsButKeepsTheStoredGem()
    {
        using var flow = new Flow();
        DataManager data = DataManager.Instance!;
        // Asking with `false` gives the stored record, so the gem is set in the data that the
        // reload draws on.
        data.GetLevel(0, 0, false)!.gemIsTaken = true;
        flow.game.currentWorld = data.GetWorld(0, false);
        flow.game.StartLevel(data.GetLevel(0, 0, false)!);
        flow.host.Advance(2.5);
        Level playing = flow.game.currentLevel!;
        playing.cookies = 7;
        playing.coins = 2;

        flow.game.ReloadLevel();
        // The fallback of -1 tells a missing preference from level 0, which is a valid answer.
        Assert.Equal(0, PreferenceStore.Current.GetInt("last_level_played_in_world_0", -1));
        flow.host.Advance(2.5);
        // The reload makes a new Level object, so counts written to `playing` do not reach the new
        // run.
        Assert.NotSame(playing, flow.game.currentLevel);
        Assert.Equal(0, flow.game.currentLevel!.cookies);
        Assert.Equal(0, flow.game.currentLevel.coins);
        Assert.True(flow.game.currentLevel.gemIsTaken);
        Assert.Equal(2, flow.loaded.Count(i => i == playing.buildIndex));
    }

    [Fact]
    public void ALevelWithoutASceneIsRefusedWithoutChangingAnything()
    {
        using var flow = new Flow();
        DataManager data = DataManager.Instance!;
        flow.game.currentWorld = data.GetWorld(0, false);
        Level level = data.GetLevel(0, 1, false)!;
        // Flow registers build indices 1 to 11, so 99 has no scene behind it.
        level.buildIndex = 99;
        flow.game.StartLevel(level);
        Assert.False(flow.game.inTransition);
        Assert.Null(flow.game.currentLevel);
        Assert.Equal(-1, PreferenceStore.Current.GetInt("last_level_played_in_world_0", -1));
        Assert.Equal(1, flow.host.log.Count(LogLevel.Error, "Level 1 has no scene at build index 99."));
    }

    [Fact]
    public void ALevelOpenedOnItsOwnRestartsItsScene()
    {
        using var flow = new Flow();
        // Loading through the host bypasses the GameManager, which therefore has no current level;
        // ReloadLevel then has to fall back on the scene that is open.
        flow.host.LoadScene(5);
        flow.host.Step();
        Assert.Null(flow.game.currentLevel);
        flow.game.ReloadLevel();
        flow.host.Advance(2.5);
        Assert.Equal([5, 5], flow.loaded);
    }

    [Fact]
    public void TheCurtainLivesThroughTheLoadAndGoesAwayOnceOpen()
    {
        using var flow = new Flow();
        flow.game.LoadShop();
        flow.host.Step();
        Assert.NotNull(NestObject.FindObjectOfType<TransitionCanvas>());
        // By now the shop has loaded, and the curtain made before the load is still there; 1.1
        // seconds later it has opened and gone.
        flow.host.Advance(1.1);
        Assert.NotNull(NestObject.FindObjectOfType<TransitionCanvas>());
        flow.host.Advance(1.1);
        Assert.Null(NestObject.FindObjectOfType<TransitionCanvas>());
    }
}
