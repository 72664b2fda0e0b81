/*
 * Tests the scene singletons, the win and loss gate of the Observer hub, the cached animator
 * hashes and the counting of Health. Each test builds a TestWorld first and only then asks for
 * Observer.Instance, because the instance is looked up in the scene that world has loaded.
 * Instances and hashes are static and so shared between tests, which is why the class belongs to
 * the "Runtime" collection, whose tests xUnit does not run in parallel with each other.
 */
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Framework;

[Collection("Runtime")]
public sealed class SingletonAndHubTests
{
    /// <summary>
    /// The message ends with the name of the type looked for, so the same text with ObjectPooler at
    /// its end counts the other singleton's misses.
    /// </summary>
    private const string MissingHub = "В сцене не найдено синглтонаObserver";

    /// <summary>
    /// Scene "one" is the one a new world starts in, and withHub: false leaves it empty. Scene
    /// "two" has a hub of another name, so the name tells which scene an instance came from.
    /// </summary>
    private static TestWorld HubScenes(bool withHub = true) => new(new CodeSceneSource()
        .Add("one", (rt, roots) =>
        {
            if (withHub)
            {
                roots.Add(TestWorld.Object(rt, "hub", new Observer()));
            }
        })
        .Add("two", (rt, roots) => roots.Add(TestWorld.Object(rt, "hub2", new Observer()))));

    [Fact]
    public void Instance_IsFoundOnce_KeptWhileDeactivated_AndFoundAgainAfterASceneLoad()
    {
        var world = HubScenes();
        var first = Observer.Instance;
        Assert.Equal("hub", first.Name);
        first.Object.SetActive(false);
        Assert.Same(first, Observer.Instance);

        world.Runtime.Scenes.Load(1);
        world.Frames(1);
        Assert.Equal("hub2", Observer.Instance.Name);
        // No error in the log means that every access above found a hub, including the one made
        // while it was deactivated.
        Assert.Empty(world.Log.At(LogLevel.Error));
    }

    [Fact]
    public void MissingSingleton_LogsTheErrorAtEveryAccess_AndIsAbsent()
    {
        // An absent singleton is not remembered as absent: two accesses to Observer give two
        // errors, and the one to ObjectPooler gives its own.
        var world = HubScenes(withHub: false);
        Assert.Null(Observer.Instance);
        Assert.Null(Observer.Instance);
        Assert.Null(ObjectPooler.Instance);
        Assert.Equal(2, world.Log.Count(MissingHub));
        Assert.Equal(1, world.Log.Count("В сцене не найдено синглтонаObjectPooler"));
    }

    [Fact]
    public void WinAndLoss_OnlyTheFirstGetsThrough_NextAndRestartAreNeverGated()
    {
        var world = HubScenes();
        var hub = Observer.Instance;
        var calls = new List<string>();
        hub.OnWinLevel.Subscribe(() => calls.Add("win"));
        hub.OnLoseLevel.Subscribe(() =>
        {
            calls.Add("lose");
            // The call from inside the loss handler only ends because the gate is closed before
            // the subscribers run; with a later closing it would recurse.
            hub.CallOnLoseLevel();
        });

        hub.CallOnLoseLevel();
        hub.CallOnWinLevel();
        hub.CallOnLoseLevel();
        // These lists are invoked directly and bear other names in the log: OnLoadNextScene writes
        // OnLoadNextLevel and OnRestartScene writes OnRestart.
        hub.OnLoadNextScene.Invoke();
        hub.OnRestartScene.Invoke();
        hub.StartGame();
        hub.StartGame();

        Assert.Equal(["lose"], calls);
        // Dropped calls leave no log line either: three outer calls and a nested one give a single
        // OnLoseLevel, while StartGame, which has no gate, is logged twice.
        Assert.Equal(
            ["OnLoseLevel", "OnLoadNextLevel", "OnRestart", "OnStartGame", "OnStartGame"],
            world.Log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void AfterAWin_ALossOrASecondWinInTheSameFrame_IsDropped()
    {
        HubScenes();
        var hub = Observer.Instance;
        var calls = new List<string>();
        hub.OnLoseLevel.Subscribe(() => calls.Add("lose"));
        hub.OnWinLevel.Subscribe(() =>
        {
            calls.Add("win");
            // A loss raised while the win is still being handed out meets a closed gate, as do the
            // two calls made after it.
            hub.CallOnLoseLevel();
        });

        hub.CallOnWinLevel();
        hub.CallOnLoseLevel();
        hub.CallOnWinLevel();

        Assert.Equal(["win"], calls);
        Assert.True(hub.IsGameOver);
    }

    [Fact]
    public void EveryListStartsWithItsLogLine_BeforeOtherSubscribers()
    {
        var world = HubScenes();
        var hub = Observer.Instance;
        hub.OnWinLevel.Subscribe(() => world.Runtime.Log.Info("listener"));
        hub.CallOnWinLevel();
        Assert.Equal(["OnWinLevel", "listener"], world.Log.Entries.Select(e => e.Text));
        // The two are the hub's own log line and the listener added above.
        Assert.Equal(2, hub.OnWinLevel.Count);
    }

    [Fact]
    public void AnimatorHashes_AreCachedBeforeTheFirstFrame_AndOutliveTheScene()
    {
        // The hashes are static and survive from earlier tests, so without this reset the check
        // for zero below would depend on the order of the tests.
        AnimatorHashes.Reset();
        var world = new TestWorld(new CodeSceneSource()
            .Add("with", (rt, roots) => roots.Add(TestWorld.Object(rt, "constants", new GameConstants())))
            .Add("without", (rt, roots) => roots.Add(TestWorld.Object(rt, "empty"))));
        // Building the world does not fill the hashes yet; the first frame with a GameConstants in
        // the scene does.
        Assert.Equal(0, AnimatorHashes.VerticalMovement);

        world.Frames(1);
        int[] hashes = [AnimatorHashes.VerticalMovement, AnimatorHashes.Death, AnimatorHashes.Attack];
        Assert.Equal(3, hashes.Distinct().Count());
        Assert.DoesNotContain(0, hashes);
        Assert.Equal(NameHash.Of("Death"), AnimatorHashes.Death);

        // The second scene has no GameConstants, so hashes that are still right after it has
        // loaded cannot have been computed anew there.
        world.Runtime.Scenes.Load(1);
        world.Frames(2);
        Assert.Equal(hashes, new[] { AnimatorHashes.VerticalMovement, AnimatorHashes.Death, AnimatorHashes.Attack });
        Assert.Equal("Knife", GameConstants.TagKnife);
        Assert.Equal("Knife", GameConstants.PoolKnife);
    }

    /// <summary>
    /// Each row gives the maximum, the health after each hit and whether that hit reports a death.
    /// With a maximum of 3 the hits leave 2, 1, 0 and -1, and both the third and the fourth report
    /// a death.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 2, 1, 0, -1 }, new[] { false, false, true, true })]
    [InlineData(0, new[] { -1, -2 }, new[] { true, true })]
    public void Health_LosesOnePerHit_ReportsEveryHit_AndEveryHitAtOrBelowZero(int max, int[] values, bool[] deaths)
    {
        Health? health = null;
        var world = new TestWorld((rt, roots) =>
        {
            health = new Health();
            SetMax(health, max);
            roots.Add(TestWorld.Object(rt, "target", health));
        });
        // Health takes its maximum over in the first frame; a hit before that would count down
        // from 0.
        world.Frames(1);
        var seen = new List<string>();
        health!.OnDamaged.Subscribe(() => seen.Add($"damaged {health.CurrentHealth}"));
        health.OnDeath.Subscribe(() => seen.Add("death"));

        // The expected list is built in the order the events must come: the damage with the new
        // value first, then the death of the same hit.
        var expected = new List<string>();
        for (var i = 0; i < values.Length; i++)
        {
            health.TakeDamage();
            Assert.Equal(values[i], health.CurrentHealth);
            expected.Add($"damaged {values[i]}");
            if (deaths[i])
            {
                expected.Add("death");
            }
        }

        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// CurrentHealth is 0 until the component starts, so an early hit gives -1 and a death is
    /// reported. The first frame then overwrites that with the maximum of 3.
    /// </summary>
    [Fact]
    public void HitBeforeTheFirstFrame_GoesBelowZero_ThenTheStartRestoresMaxHealth()
    {
        Health? health = null;
        var world = new TestWorld((rt, roots) =>
        {
            health = new Health();
            SetMax(health, 3);
            roots.Add(TestWorld.Object(rt, "target", health));
        });
        var died = 0;
        health!.OnDeath.Subscribe(() => died++);
        health.TakeDamage();
        Assert.Equal(-1, health.CurrentHealth);
        Assert.Equal(1, died);
        world.Frames(1);
        Assert.Equal(3, health.CurrentHealth);
    }

    /// <summary>
    /// Writes the private field by its name, so renaming maxHealth breaks these tests at run time
    /// and not at compile time. It must be called before the first frame, which copies the value
    /// into CurrentHealth.
    /// </summary>
    private static void SetMax(Health health, int max) =>
        typeof(Health).GetField("maxHealth", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(health, max);
}
