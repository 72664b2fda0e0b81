/*
 * Checks how a NavigationAgent walks over floors and obstacles given as plain shapes, without
 * colliders. Most tests fill a ShapeListGeometry and hand it to NavigationFixture, which provides
 * a runtime and one agent at a start position. SetDestination gives the goal; Walk runs frames for
 * a number of seconds and passes the position to a callback, so a rule such as staying on the
 * ground is checked along the way and not just at the end. The last test does without the fixture
 * to leave the navigation system out.
 */
using System.Numerics;
using KnifeOrbit.Platform.Navigation;

namespace KnifeOrbit.Platform.Tests.Navigation;

[Collection("Runtime")]
public sealed class NavigationAgentTests
{
    private static readonly NavigationShape Wall = NavigationShape.Box(new Vector3(0, 1, 0), new Vector3(1, 2, 12));

    [Fact]
    public void Agent_WalksAroundAWall_NeverThroughIt_AndArrives()
    {
        var geometry = Ground(20);
        geometry.Obstacles.Add(Wall);
        var f = new NavigationFixture(geometry, new Vector3(-5, 0, 0));
        var goal = new Vector3(5, 0, 0);
        Assert.True(f.Agent.SetDestination(goal));

        var widest = 0f;
        f.Walk(12f, p =>
        {
            // The point is raised by 1 to the wall's middle height, so the distance is measured
            // sideways to its faces.
            Assert.True(Wall.Distance(p + Vector3.UnitY) > 0.3f, $"agent at {p} is in the wall");
            widest = MathF.Max(widest, MathF.Abs(p.Z));
        });

        Assert.True(Vector3.Distance(f.Position, goal) < 1e-3f, $"agent at {f.Position}");
        // The wall ends at z = ±6, so a larger sideways distance proves that the agent went round
        // an end.
        Assert.True(widest > 6f);
        Assert.False(f.Agent.HasPath);
        Assert.Equal(0f, f.Agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, f.Agent.Velocity);
    }

    [Fact]
    public void Agent_NeverStepsOffAnEdge_AndStopsAtTheEdgeNearestAnOutsideDestination()
    {
        var f = new NavigationFixture(Ground(10), new Vector3(0, 0, 0));
        // The ground ends at x = 5, so this goal is outside it, yet it is accepted and the agent
        // stops within half a unit of the edge.
        Assert.True(f.Agent.SetDestination(new Vector3(7, 0, 0)));
        f.Walk(4f, p => Assert.True(p.X < 5f, $"agent at {p} is off the ground"));
        Assert.InRange(f.Position.X, 4.5f, 5f);
    }

    [Fact]
    public void Agent_DoesNotCrossAGapToAnotherPlatform()
    {
        var geometry = Ground(10);
        // This floor spans x from 6 to 12, which leaves a gap of one unit after the first floor's
        // edge at 5.
        geometry.Ground.Add(NavigationFixture.Floor(9, 0, 6, 10));
        var f = new NavigationFixture(geometry, new Vector3(0, 0, 0));
        f.Agent.SetDestination(new Vector3(9, 0, 0));
        f.Walk(5f, p => Assert.True(p.X < 5f, $"agent at {p} is off the ground"));
        Assert.Equal(NavigationPathStatus.Partial, f.Agent.PathStatus);
        Assert.InRange(f.Position.X, 4.5f, 5f);
    }

    [Fact]
    public void Agent_KeepsToItsSpeed_AfterAcceleratingAtItsRate()
    {
        var f = new NavigationFixture(Ground(40), new Vector3(-15, 0, 0), a => a.Speed = 2f);
        f.Agent.SetDestination(new Vector3(15, 0, 0));
        const float Dt = 1 / 60f;
        var last = f.Position;
        f.Runtime.Frame(Dt);
        // Default acceleration 8: the first frame moves at 8 × dt.
        Assert.Equal(8f * Dt * Dt, f.Position.X - last.X, 5);

        // At an acceleration of 8 the speed of 2 is reached after 0.25 s. The 180 frames cover
        // about 6 of the 30 units, so the goal is still far off when the speed is checked.
        var fastest = 0f;
        for (var i = 0; i < 180; i++)
        {
            last = f.Position;
            f.Runtime.Frame(Dt);
            fastest = MathF.Max(fastest, (f.Position - last).Length() / Dt);
        }

        Assert.InRange(fastest, 1.999f, 2.0001f);
        Assert.Equal(2f, f.Agent.Velocity.Length(), 3);
    }

    [Fact]
    public void DisabledOrStoppedAgent_DoesNotMove_AndWalksOnWhenReleased()
    {
        var f = new NavigationFixture(Ground(20), new Vector3(0, 0, 0));
        f.Agent.SetDestination(new Vector3(5, 0, 0));
        f.Agent.Enabled = false;
        f.Walk(1f);
        Assert.Equal(Vector3.Zero, f.Position);

        // The destination is not set again from here on: it has to outlast both the disabling and
        // the stop.
        f.Agent.Enabled = true;
        f.Agent.IsStopped = true;
        f.Walk(1f);
        Assert.Equal(Vector3.Zero, f.Position);

        f.Agent.IsStopped = false;
        f.Walk(0.5f);
        Assert.True(f.Position.X > 0.1f);
    }

    [Fact]
    public void Agent_DoesNotTurnItsObject_AndFollowsTheGroundHeight()
    {
        var geometry = Ground(10);
        // This floor begins at x = 5, where the first one ends, and lies 0.3 higher; with the base
        // offset of 1 the agent ends at 1.3.
        geometry.Ground.Add(NavigationFixture.Floor(7, 0, 4, 10, top: 0.3f));
        var f = new NavigationFixture(geometry, new Vector3(0, 0, 0), a => a.BaseOffset = 1f);
        var rotation = f.Agent.Transform.Rotation;
        f.Agent.SetDestination(new Vector3(7, 0, 2));
        f.Walk(5f);
        Assert.Equal(rotation, f.Agent.Transform.Rotation);
        Assert.Equal(1.3f, f.Position.Y, 4);
        Assert.Equal(7f, f.Position.X, 3);
    }

    [Fact]
    public void DestinationRenewedEveryFrame_KeepsTheAgentWalkingTowardsIt()
    {
        // As an enemy does: a point one unit ahead towards a target, every frame.
        var geometry = Ground(30);
        geometry.Obstacles.Add(Wall);
        var f = new NavigationFixture(geometry, new Vector3(-6, 0, 1));
        var target = new Vector3(6, 0, 1);
        for (var i = 0; i < 60 * 12; i++)
        {
            // The agent keeps more than 0.3 from the wall's face at x = -0.5, so a point one unit
            // ahead reaches x = 0.2 at most, still inside the wall and not beyond it.
            var ahead = f.Position + Vector3.Normalize(target - f.Position);
            if (Vector3.Distance(f.Position, target) > 1f)
            {
                f.Agent.SetDestination(ahead);
            }

            f.Runtime.Frame(1 / 60f);
            Assert.True(Wall.Distance(f.Position + Vector3.UnitY) > 0.3f, $"agent at {f.Position} is in the wall");
        }

        // A wall in the way of a straight line: the one-unit hops only slide along it, never through.
        Assert.True(f.Position.X < 0f);
    }

    [Fact]
    public void Agent_WithoutNavigation_FailsAtActivationOnce_AndStays()
    {
        Runtime rt = null!;
        NavigationAgent agent = null!;
        rt = new Runtime(new CodeSceneSource().Add("bare", (r, roots) =>
        {
            var o = new SceneObject(r, "Walker");
            agent = o.AddComponent<NavigationAgent>();
            roots.Add(o);
        }));
        var log = new MemoryLogSink();
        // The sink has to be added before the load, because the agent is activated, and fails,
        // inside LoadSceneNow.
        rt.Log.AddSink(log);
        rt.LoadSceneNow(0);

        Assert.False(agent.SetDestination(new Vector3(3, 0, 0)));
        Assert.False(agent.SetDestination(new Vector3(3, 0, 0)));
        rt.Frame(0.1f);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        // Two refused SetDestination calls and a frame add nothing at warning level or above; the
        // one entry comes from activation.
        var error = Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("Walker (NavigationAgent) needs NavigationWorld", error.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The size is the full side of a square centred on the origin, so Ground(10) reaches from -5
    /// to 5.
    /// </summary>
    private static ShapeListGeometry Ground(float size)
    {
        var geometry = new ShapeListGeometry();
        geometry.Ground.Add(NavigationFixture.Floor(0, 0, size, size));
        return geometry;
    }
}
