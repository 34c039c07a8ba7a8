/*
 * Checks how Singleton<T> finds, creates, keeps and gives up its one instance, using a small
 * TestManager that counts its awakenings. Each test starts a HeadlessHost, loads a scene with or
 * without placed managers and then reads TestManager.Instance, which is where the choice or
 * creation takes place. Later scene loads show whether the manager outlives its scene. The host's
 * log is part of the contract, so the message texts are compared as well.
 */
using Brood.Core;
using Nest.Core;
using Nest.Hosting;

namespace Brood.Tests.Core;

public sealed class SingletonTests
{
    public sealed class TestManager : Singleton<TestManager>
    {
        public int awakenings;
        protected override void OnAwake() => awakenings++;
    }

    const string Created = "[Singleton<TestManager>] An instance is needed in the scene and no existing instances were found, so a new instance will be created.";
    const string Quitting = "[Singleton<TestManager>] Instance will not be returned because the application is quitting.";

    static void PlacedManagers(Scene _, int count, bool persistent)
    {
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"Manager {i}");
            var m = go.AddComponent<TestManager>();
            // Managers are persistent unless told otherwise, so the field is touched for the other
            // case alone.
            if (!persistent) SetPersistent(m, false);
        }
    }

    /// <summary>
    /// The field is not public and is declared on the generic base, so it is looked up there:
    /// reflection on TestManager would not return a private field of its base class. Renaming
    /// `_persistent` makes GetField return null and this call throw.
    /// </summary>
    static void SetPersistent(TestManager m, bool value)
        => typeof(Singleton<TestManager>).GetField("_persistent", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(m, value);

    [Fact]
    public void FirstLookupCreatesOnePersistentManagerAndLaterLookupsReuseIt()
    {
        using var host = new HeadlessHost();
        host.LoadScene("first", s => { });
        host.Step();

        TestManager? made = TestManager.Instance;
        Assert.NotNull(made);
        Assert.Equal("(Singleton)TestManager", made!.gameObject.name);
        Assert.Equal(1, made.awakenings);
        Assert.Equal(1, host.log.Count(LogLevel.Info, Created));

        host.LoadScene("second", s => { });
        host.Step(2);
        // The manager was created while the first scene was open, so being alive here shows that
        // it outlived that scene.
        Assert.True(made.Alive());
        Assert.Same(made, TestManager.Instance);
        Assert.Same(made, TestManager.Instance);
        Assert.Equal(1, host.log.Count(LogLevel.Info, Created));
        Assert.Equal(1, made.awakenings);
    }

    [Fact]
    public void ThreePlacedManagersKeepTheFirstAndDestroyTheOtherComponents()
    {
        using var host = new HeadlessHost();
        host.LoadScene("placed", s => PlacedManagers(s, 3, persistent: true));
        host.Step();
        // The list is taken before the first lookup, because that lookup destroys the surplus
        // managers and they could no longer be found afterwards.
        TestManager[] placed = NestObject.FindObjectsOfType<TestManager>();

        TestManager? chosen = TestManager.Instance;
        // Runs a frame after the lookup, so that the destruction has taken effect when Alive is
        // read.
        host.Step();

        Assert.Same(placed[0], chosen);
        Assert.False(placed[1].Alive());
        Assert.False(placed[2].Alive());
        // Just the surplus components go. Their game objects stay, since they may carry other
        // components.
        Assert.True(placed[1].gameObject.Alive());
        Assert.True(placed[2].gameObject.Alive());
        string warning = Assert.Single(host.log.Messages(LogLevel.Warning));
        Assert.EndsWith("but 3 were found. The first instance found will be used, and all others will be destroyed.", warning);
        Assert.StartsWith("[Singleton<TestManager>] There should never be more than one Singleton of type TestManager in the scene", warning);
        Assert.Equal(0, host.log.Count(LogLevel.Info, Created));
    }

    [Fact]
    public void NonPersistentManagerGoesWithItsSceneAndTheNextLookupCreatesAnother()
    {
        using var host = new HeadlessHost();
        host.LoadScene("placed", s => PlacedManagers(s, 1, persistent: false));
        host.Step();
        TestManager? placed = TestManager.Instance;
        Assert.NotNull(placed);
        Assert.Equal("Manager 0", placed!.gameObject.name);

        host.LoadScene("empty", s => { });
        host.Step(2);
        Assert.False(placed.Alive());

        TestManager? next = TestManager.Instance;
        Assert.NotNull(next);
        Assert.NotSame(placed, next);
        Assert.Equal("(Singleton)TestManager", next!.gameObject.name);
        // One creation message in the whole test: the first lookup found the placed manager and
        // created nothing, the second had to create one.
        Assert.Equal(1, host.log.Count(LogLevel.Info, Created));
    }

    [Fact]
    public void EveryLookupAfterQuitReturnsNoneWithAWarning()
    {
        using var host = new HeadlessHost();
        host.LoadScene("first", s => { });
        host.Step();
        // An instance exists before the quit, so the nulls below come from quitting and not from
        // an empty scene.
        Assert.NotNull(TestManager.Instance);

        host.Quit();
        Assert.True(Singleton.Quitting);
        Assert.Null(TestManager.Instance);
        Assert.Null(TestManager.Instance);
        // Two lookups give two warnings; the message is not held back after the first.
        Assert.Equal(2, host.log.Count(LogLevel.Warning, Quitting));
    }

    [Fact]
    public void PersistentPlacedManagerSurvivesTheNextScene()
    {
        using var host = new HeadlessHost();
        host.LoadScene("placed", s => PlacedManagers(s, 1, persistent: true));
        host.Step();
        TestManager? placed = TestManager.Instance;

        host.LoadScene("empty", s => { });
        host.Step(2);
        // The manager was placed in the scene that has just been replaced, and it was left with
        // its default persistence.
        Assert.True(placed.Alive());
        Assert.Same(placed, TestManager.Instance);
    }
}
