using Brood.Core;
using Brood.Data;
using Brood.Platform;
using Brood.Platform.Local;
using Brood.Play;
using Brood.Services;
using Brood.Tests.Kit;
using Nest.Core;
using Nest.Hosting;

namespace Brood.Tests.Play;

/// <summary>
/// One play of a built-in level in a small scene made in code: a fresh data folder with the built-in data, a
/// local ad network with short videos, the scene-flow manager pointing at the level, and the scene registered
/// under the level's build index so that a restart loads it again. The scene holds the HUD and whatever the
/// test adds.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    readonly Action<LevelFixture>? dress;

    public readonly HeadlessGame headless = new();
    public readonly int world;
    public readonly int level;
    public int foodSlots;
    public AdOverlay? shownAd;

    /// <summary>Times the level's scene was built: 1 after the start, 2 after a restart, and so on.</summary>
    public int loads { get; private set; }

    public LevelHud hud = null!;
    public LevelRules rules = null!;

    /// <param name="dress">Adds the test's objects to the scene each time it is built.</param>
    public LevelFixture(int world = 0, int level = 0, int foodSlots = 16, bool adFree = false, bool videos = true,
        Action<LevelFixture>? dress = null)
    {
        this.world = world;
        this.level = level;
        this.foodSlots = foodSlots;
        this.dress = dress;
        OutsideServices.options = new ServiceOptions { adFree = adFree };
        var network = new LocalAdNetwork(OutsideServices.cloud, delaySeconds: 0.05f)
        {
            rewardedVideoSeconds = 1f,
            rewardedReloadSeconds = 0.5f,
        };
        network.overlayShown += ad => shownAd = ad;
        OutsideServices.ads = network;
        data.Load();
        if (videos)
        {
            ads.Initialize();
            host.WaitUntil(() => ads.isRewardedAdAvailable, 5, "no rewarded video came");
        }
    }

    public HeadlessHost host => headless.host;
    public DataManager data => DataManager.Instance!;
    public AdsManager ads => AdsManager.Instance!;
    public GameManager game => GameManager.Instance!;
    public Level record => game.currentLevel!;

    /// <summary>Starts the play: a fresh copy of the stored level, then its scene.</summary>
    public LevelFixture Start(Action<Level>? adjust = null)
    {
        GameManager gm = game;
        gm.currentWorld = data.GetWorld(world, false);
        gm.currentLevel = data.GetLevel(world, level, true)!;
        gm.currentLevel.Clean();
        adjust?.Invoke(gm.currentLevel);
        SceneManager.Register(gm.currentLevel.buildIndex, "Level", _ => Build());
        host.LoadScene(gm.currentLevel.buildIndex);
        host.Step();
        return this;
    }

    void Build()
    {
        loads++;
        GameObject root = LevelHudTemplate.Build(foodSlots);
        hud = root.GetComponent<LevelHud>()!;
        rules = root.GetComponent<LevelRules>()!;
        dress?.Invoke(this);
    }

    /// <summary>Lets a restart asked for now run through the curtain and the new scene.</summary>
    public void SettleRestart() => host.Advance(1.2);

    public string[] Lines(LogLevel level) => host.Lines(level);

    public void Dispose() => headless.Dispose();
}
