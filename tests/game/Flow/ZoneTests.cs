/*
 * Tests the finish and lose zones against a player with hit points, counted in frames. Rig builds
 * the hub's services, a player, a second object and three trigger boxes, all placed far apart so
 * that no contact arises by itself. A test hands a contact to a zone through Enter, then runs
 * frames, during which the zones go on with their wait or their drain. Results are read from the
 * hub, the log and the player's Health.
 */
using System.Numerics;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Game.Tests.Player;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Flow;

[Collection("Runtime")]
public sealed class ZoneTests
{
    /// <summary>
    /// A power of two, so 32 frames add up to exactly 0.5 seconds and the times can be compared
    /// without a tolerance.
    /// </summary>
    private const float Dt = 1f / 64f;

    private sealed class Rig
    {
        public Rig(int hitPoints = 3)
        {
            World = new TestWorld((rt, roots) =>
            {
                PlayerParts.Services(rt, roots);
                Player = PlayerParts.Make(rt, "Player", PlayerParts.HealthOf(hitPoints));
                Player.Tag = GameConstants.TagPlayer;
                PlayerCollider = Player.AddComponent<SphereCollider>();
                PlayerCollider.IsTrigger = true;
                // The player stands 50 units off to one side and the other object 50 to the other,
                // clear of the zones near the middle.
                Player.Transform.Position = new Vector3(-50, 0, 0);
                roots.Add(Player);
                Other = PlayerParts.Make(rt, "Enemy", PlayerParts.HealthOf(3));
                OtherCollider = Other.AddComponent<SphereCollider>();
                Other.Transform.Position = new Vector3(50, 0, 0);
                roots.Add(Other);
                FinishZone = Zone(rt, "Finish", new Finish(), new Vector3(0, 0, 20));
                LoseZone = Zone(rt, "Lose", new Lose(), new Vector3(0, 0, -20));
                SecondLoseZone = Zone(rt, "Lose2", new Lose(), new Vector3(20, 0, -20));
                roots.Add(FinishZone.Object);
                roots.Add(LoseZone.Object);
                roots.Add(SecondLoseZone.Object);
            }, new PhysicsWorld());
            // One frame runs before a test gets the rig, so its objects have started by the first
            // contact.
            World.Frames(1, Dt);
            Health = Player.GetComponent<Health>()!;
        }

        public TestWorld World { get; }

        public SceneObject Player { get; private set; } = null!;

        public SphereCollider PlayerCollider { get; private set; } = null!;

        public SceneObject Other { get; private set; } = null!;

        public SphereCollider OtherCollider { get; private set; } = null!;

        public BoxCollider FinishZone { get; private set; } = null!;

        public BoxCollider LoseZone { get; private set; } = null!;

        public BoxCollider SecondLoseZone { get; private set; } = null!;

        public Health Health { get; private set; } = null!;

        public double Now => World.Runtime.Time.NowPrecise;

        /// <summary>
        /// Delivers the contact straight to the zone's object with no movement or physics step, so
        /// the damage of the contact itself falls in the current frame.
        /// </summary>
        public void Enter(BoxCollider zone, Collider who) => World.Runtime.DeliverTriggerContact(zone, who);

        public void Frames(int count) => World.Frames(count, Dt);

        private static BoxCollider Zone(Runtime rt, string name, Component logic, Vector3 at)
        {
            var o = PlayerParts.Make(rt, name, logic);
            o.Transform.Position = at;
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            return box;
        }
    }

    [Fact]
    public void EnteringTheFinish_WinsHalfASecondLater_OnceEvenWhenEnteredTwice()
    {
        var rig = new Rig();
        var wins = new List<double>();
        Observer.Instance.OnWinLevel.Subscribe(() => wins.Add(rig.Now));
        var start = rig.Now;

        rig.Enter(rig.FinishZone, rig.PlayerCollider);
        rig.Frames(16);
        // The second entry comes at 0.25 seconds, inside the wait. It must neither push the win
        // back nor add another.
        rig.Enter(rig.FinishZone, rig.PlayerCollider);
        // 16 and 15 frames make 31, or about 0.484 seconds, which is one frame short of the win.
        rig.Frames(15);
        Assert.Empty(wins);
        rig.Frames(1);
        Assert.Equal([0.5], wins.Select(t => t - start));
        // A wait begun by the second entry would end at frame 48; this runs on to frame 72.
        rig.Frames(40);
        Assert.Single(wins);
        Assert.Equal(1, rig.World.Log.Count("OnWinLevel"));
    }

    [Fact]
    public void TheFinish_IgnoresOthers_AndAWinWhoseWaitEndsAfterALossIsDropped()
    {
        var rig = new Rig();
        rig.Enter(rig.FinishZone, rig.OtherCollider);
        rig.Frames(40);
        Assert.False(Observer.Instance.IsGameOver);

        rig.Enter(rig.FinishZone, rig.PlayerCollider);
        // The loss falls at frame 5 of the 32 the win waits for, and the frames after it let that
        // wait run out.
        rig.Frames(5);
        Observer.Instance.CallOnLoseLevel();
        rig.Frames(40);
        Assert.Equal(1, rig.World.Log.Count("OnLoseLevel"));
        Assert.Equal(0, rig.World.Log.Count("OnWinLevel"));
    }

    [Fact]
    public void ALoseZone_TakesOneHitPointPerFrameFromTheContactOn_AndReportsDeathOnceInTheLastPass()
    {
        var rig = new Rig(hitPoints: 3);
        var passes = new List<(long Frame, int Health)>();
        var deaths = new List<long>();
        rig.Health.OnDamaged.Subscribe(() => passes.Add((rig.World.Runtime.Time.FrameCount, rig.Health.CurrentHealth)));
        rig.Health.OnDeath.Subscribe(() => deaths.Add(rig.World.Runtime.Time.FrameCount));
        // No frame runs between this and the contact, so the first hit carries the same frame
        // number.
        var contactFrame = rig.World.Runtime.Time.FrameCount;

        rig.Enter(rig.LoseZone, rig.PlayerCollider);
        rig.Frames(5);

        // Three hit points go 2, 1, 0 over the contact and two frames. The other three frames must
        // add no pass.
        Assert.Equal([(contactFrame, 2), (contactFrame + 1, 1), (contactFrame + 2, 0)], passes);
        Assert.Equal([contactFrame + 2], deaths);
    }

    // Frames longer than a physics step (several steps each) and shorter (none in some): one hit point a frame.
    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.05f)]
    public void ALoseZone_DrainsOncePerGameFrame_HoweverManyPhysicsStepsTheFrameHolds(float frame)
    {
        // The contact and five frames take six points, which leaves 2 of 8, so the player is still
        // alive at the end and no pass is cut short.
        var rig = new Rig(hitPoints: 8);
        var passes = new List<long>();
        var steps = new List<int>();
        rig.Health.OnDamaged.Subscribe(() => passes.Add(rig.World.Runtime.Time.FrameCount));
        var contactFrame = rig.World.Runtime.Time.FrameCount;

        rig.Enter(rig.LoseZone, rig.PlayerCollider);
        for (var i = 0; i < 5; i++)
        {
            rig.World.Frames(1, frame);
            steps.Add(rig.World.Runtime.Time.PhysicsStepsDue);
        }

        // Guards the test itself: if each frame held exactly one physics step, draining per step
        // and per frame would look the same.
        Assert.Contains(steps, n => n != 1);
        Assert.Equal(Enumerable.Range(0, 6).Select(i => contactFrame + i), passes);
        Assert.Equal(2, rig.Health.CurrentHealth);
    }

    [Fact]
    public void TwoLoseZones_DrainTwoPerFrame_AndAPlayerWithoutHitPointsLosesNothing()
    {
        var rig = new Rig(hitPoints: 6);
        rig.Enter(rig.LoseZone, rig.PlayerCollider);
        rig.Enter(rig.SecondLoseZone, rig.PlayerCollider);
        // Both contacts take a point at once, 6 to 4; the next frame takes one for each zone, 4 to
        // 2, and the one after reaches 0.
        Assert.Equal(4, rig.Health.CurrentHealth);
        rig.Frames(1);
        Assert.Equal(2, rig.Health.CurrentHealth);
        rig.Frames(3);
        Assert.Equal(0, rig.Health.CurrentHealth);

        // Subscribed after the player has run out, so a hit counted here would be damage to an
        // empty Health or to nobody's benefit but the count's.
        var hits = 0;
        rig.Health.OnDamaged.Subscribe(() => hits++);
        rig.Enter(rig.LoseZone, rig.PlayerCollider);
        rig.Enter(rig.LoseZone, rig.OtherCollider);
        rig.Frames(3);
        Assert.Equal(0, hits);
        Assert.Equal(3, rig.Other.GetComponent<Health>()!.CurrentHealth);
    }

    [Fact]
    public void AfterAWin_ALoseZoneStillDrains_ButTheLossIsIgnored()
    {
        var rig = new Rig(hitPoints: 2);
        // Death is wired to the loss call, so the drain does ask for a loss; the hub drops it
        // because the win came first.
        rig.Health.OnDeath.Subscribe(Observer.Instance.CallOnLoseLevel);
        Observer.Instance.CallOnWinLevel();

        rig.Enter(rig.LoseZone, rig.PlayerCollider);
        // Two hit points are gone after the contact and one frame, so death falls well within
        // these three.
        rig.Frames(3);

        Assert.Equal(0, rig.Health.CurrentHealth);
        Assert.Equal(0, rig.World.Log.Count("OnLoseLevel"));
    }
}
