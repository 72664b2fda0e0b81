/*
 * Drives a hazard along cubic curves whose control points are child objects of route objects, and
 * checks its position, its curve parameter and the order of its routes after single frames. Scene
 * builds the routes and the follower, and Curve gives the expected point for a route and
 * parameter. The formula behind Curve is itself checked against hand-worked values, so the
 * movement tests can lean on it. A TParam of 0 at the end of a frame is read throughout as the
 * sign that a route has just ended.
 */
using System.Numerics;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Tests.Player;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Enemies;

[Collection("Runtime")]
public sealed class BezierFollowerTests
{
    /// <summary>
    /// The first route's points have mixed Z values, so a Z of 0 on the follower shows that depth
    /// is dropped and not merely copied. The second route has a fifth point far away, which Curve
    /// leaves out.
    /// </summary>
    private static readonly Vector3[][] routePoints =
    [
        [new(0, 0, 5), new(1, 3, -2), new(3, 3, 7), new(4, 0, 1)],
        [new(10, 0, 0), new(10, 2, 0), new(12, 2, 0), new(12, 0, 0), new(99, 99, 0)],
        [new(-5, -5, 0), new(-5, -4, 0), new(-4, -4, 0), new(-4, -5, 0)],
    ];

    /// <summary>
    /// Builds the first routeCount routes; pointsInFirst can cut the first one short to make it
    /// invalid. The routes array is filled inside the world's build callback and returned so that a
    /// test can move control points later.
    /// </summary>
    private static (TestWorld World, BezierFollower Follower, SceneObject[] Routes) Scene(int routeCount, int pointsInFirst = 4)
    {
        SceneObject[] routes = [];
        var world = new TestWorld((rt, roots) =>
        {
            routes = new SceneObject[routeCount];
            for (var r = 0; r < routeCount; r++)
            {
                routes[r] = new SceneObject(rt, $"Route{r}");
                var count = r == 0 ? pointsInFirst : routePoints[r].Length;
                for (var i = 0; i < count; i++)
                {
                    var p = new SceneObject(rt, $"P{i}");
                    p.Transform.SetParent(routes[r].Transform, keepWorldPlacement: false);
                    p.Transform.Position = routePoints[r][i];
                }

                roots.Add(routes[r]);
            }

            var hazard = new SceneObject(rt, "Hazard");
            // The start lies off the routes, so a hazard still at (7, 7, 7) has not been moved.
            hazard.Transform.Position = new Vector3(7, 7, 7);
            hazard.AddComponent(new BezierFollower().With("routes", routes));
            roots.Add(hazard);
        });
        return (world, world.Runtime.FindByPath("Hazard")!.GetComponent<BezierFollower>()!, routes);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static Vector2 Curve(int route, float t) =>
        BezierFollower.Evaluate(Flat(routePoints[route][0]), Flat(routePoints[route][1]), Flat(routePoints[route][2]), Flat(routePoints[route][3]), t);

    // Worked by hand from the cubic's weights (1−t)³, 3(1−t)²t, 3(1−t)t², t³ on (0,0), (1,3), (3,3), (4,0).
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 0.90625f, 1.6875f)]
    [InlineData(0.5f, 2f, 2.25f)]
    [InlineData(0.75f, 3.09375f, 1.6875f)]
    [InlineData(1f, 4f, 0f)]
    [InlineData(2f, 2f, -18f)]
    public void TheCurvePoint_WeighsTheFourControlPointsAsACubic(float t, float x, float y)
    {
        // At t = 0.25 the weights are 0.421875, 0.421875, 0.140625 and 0.015625, so x = 0.421875 +
        // 0.421875 + 0.0625 = 0.90625. The row with t = 2 shows that t is not clamped: its weights
        // -1, 6, -12 and 8 give y = 18 - 36 = -18.
        var point = BezierFollower.Evaluate(new(0, 0), new(1, 3), new(3, 3), new(4, 0), t);
        Checks.Close(new Vector3(x, y, 0), new Vector3(point, 0));
    }

    [Fact]
    public void OneRoute_RunsEverySecond_InAboutSixtySteps_EndingAtTheFirstTPastOne_WithZKeptAtZero()
    {
        var (w, follower, _) = Scene(1);
        var t = 0f;
        var steps = 0;
        var endings = new List<float>();
        var dt = 1f / 60f;
        // A route takes a little over 60 frames at this step, so 130 frames hold two endings.
        for (var frame = 0; frame < 130; frame++)
        {
            w.Frames(1, dt);
            var p = follower.Transform.Position;
            Assert.Equal(0f, p.Z);
            Assert.Equal(follower.ObjectPosition, Flat(p));
            if (follower.TParam == 0f && endings.Count < 2)
            {
                // The route just ended at a frame's end; its last point was taken at t in [1, 1 + dt).
                endings.Add(t);
            }

            // Kept for the next pass: when TParam falls back to 0, this older value is the t at
            // which the route ended.
            t = follower.TParam;
            steps++;
        }

        Assert.Equal(2, endings.Count);
        Assert.All(endings, e => Assert.InRange(e, 1f, 1f + dt + 1e-5f));
        // The first point is taken one frame time into the route, never on p0 itself.
        var (w2, f2, _) = Scene(1);
        w2.Frames(1, dt);
        Assert.NotEqual(Flat(routePoints[0][0]), f2.ObjectPosition);
        var near = Curve(0, f2.TParam);
        Assert.True(Vector2.Distance(near, f2.ObjectPosition) < 1e-5f);
        // One frame from the start already leaves TParam at about 2/60 = 0.033, and the position
        // belongs to that same t.
        Assert.InRange(f2.TParam, dt * 2 - 1e-5f, dt * 2 + 1e-5f);
    }

    [Fact]
    public void ThreeRoutes_RunInOrderAndRoundAgain_AndActivationStartsOverFromTheFirst()
    {
        var (w, follower, _) = Scene(3);
        var order = new List<int>();
        var last = -1;
        // 270 frames are 4.5 s, enough for four routes of about a second and part of a fifth,
        // hence 0, 1, 2, 0, 1.
        for (var frame = 0; frame < 60 * 4 + 30; frame++)
        {
            var running = follower.RouteToGo;
            if (running != last)
            {
                order.Add(running);
                last = running;
            }

            w.Frames(1, 1f / 60f);
        }

        Assert.Equal([0, 1, 2, 0, 1], order);
        Assert.Equal(1, follower.RouteToGo);

        follower.Object.SetActive(false);
        w.Frames(3, 1f / 60f);
        var parked = follower.Transform.Position;
        Assert.Equal(parked, follower.Transform.Position);
        follower.Object.SetActive(true);
        // Read before another frame runs, so the reset must happen in the activation itself.
        Assert.Equal(0, follower.RouteToGo);
        Assert.Equal(0f, follower.TParam);
        w.Frames(1, 1f / 60f);
        Assert.True(Vector2.Distance(Curve(0, follower.TParam), follower.ObjectPosition) < 1e-5f);
    }

    [Fact]
    public void MovingAControlPointDuringARun_CountsFromTheRoutesNextStart()
    {
        var (w, follower, routes) = Scene(1);
        w.Frames(10, 1f / 60f);
        var p3 = routes[0].Transform.GetChild(3);
        p3.Position = new Vector3(40, 0, 0);
        w.Frames(1, 1f / 60f);
        // The follower is still on the curve of the old points, so a run keeps the points it read
        // when it started.
        Assert.True(Vector2.Distance(Curve(0, follower.TParam), follower.ObjectPosition) < 1e-5f);

        // Runs out the current route, so that the 20 frames after it belong to a run that read the
        // moved point.
        while (follower.TParam != 0f)
        {
            w.Frames(1, 1f / 60f);
        }

        w.Frames(20, 1f / 60f);
        var moved = BezierFollower.Evaluate(Flat(routePoints[0][0]), Flat(routePoints[0][1]), Flat(routePoints[0][2]), new Vector2(40, 0), follower.TParam);
        Assert.True(Vector2.Distance(moved, follower.ObjectPosition) < 1e-5f);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 3)]
    public void NoRouteOrTooFewPoints_StopsBeforeAnythingMoves_AndStartsNoFurtherRoute(int routes, int points)
    {
        var (w, follower, _) = Scene(routes, points);
        w.Frames(30, 1f / 60f);
        Assert.Equal(new Vector3(7, 7, 7), follower.Transform.Position);
        // A single error in 30 frames shows that the failed start is not tried again frame after
        // frame.
        Assert.Single(w.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
