using System.Collections;
using System.Numerics;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Game.Enemies;

/// <summary>
/// Moves its object along a chain of cubic Bezier curves in the plane z = 0, one route after the other and
/// round again; the first four children of each route object are its control points. A route takes about one
/// second; activation starts over with the first route.
/// </summary>
public sealed class BezierFollower : Component, ICheckedSettings
{
    [Setting]
    private SceneObject[] routes = [];

    private int routeToGo;
    private float tParam;
    private Vector2 objectPosition;
    private float speedModifier;
    private bool coroutineAllowed;
    private readonly Stack<RouteSteps> spareSteps = [];

    public int RouteToGo => routeToGo;

    public float TParam => tParam;

    public Vector2 ObjectPosition => objectPosition;

    /// <summary>The cubic Bezier point at <paramref name="t"/>; t is not clamped.</summary>
    public static Vector2 Evaluate(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var u = 1f - t;
        return (u * u * u * p0) + (3f * u * u * t * p1) + (3f * u * t * t * p2) + (t * t * t * p3);
    }

    /// <summary>
    /// Each route gives the four control points of its curve as its first four children. A follower without
    /// routes, or with a route short of points, stops when it reaches it (a failure of its routine), so those
    /// are warnings; a route that names nothing is refused.
    /// </summary>
    public void CheckSettings(SceneCheck check)
    {
        if (routes is null || routes.Length == 0)
        {
            check.Warn(this, "has no route: it never moves");
            return;
        }

        for (var i = 0; i < routes.Length; i++)
        {
            if (routes[i] is not { } route)
            {
                check.Refuse(this, $"route {i} is not set");
            }
            else if (route.Transform.ChildCount < 4)
            {
                check.Warn(this, $"route {i} has {route.Transform.ChildCount} of the four children its curve needs as control points: the follower stops when it reaches it");
            }
        }
    }

    protected override void BeforeFirstFrame() => ResetRoutes();

    protected override void Activated() => ResetRoutes();

    protected override void Deactivated() => coroutineAllowed = false;

    protected override void EveryFrame()
    {
        if (coroutineAllowed)
        {
            StartRoutineUnheld((spareSteps.TryPop(out var kept) ? kept : new RouteSteps(this)).For(routeToGo));
        }
    }

    private void ResetRoutes()
    {
        routeToGo = 0;
        tParam = 0f;
        speedModifier = 1f;
        coroutineAllowed = true;
    }

    private static Vector2 ControlPoint(Transform route, int index)
    {
        var p = route.GetChild(index).Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The steps of the walk along one route, kept for use again: at the first step the route's control points
    /// are read and the next route is held back; then a step of the curve at the end of every frame until it
    /// ends, when the next route is due (a disabled follower's walk goes on, as any routine does, so two can run).
    /// </summary>
    private sealed class RouteSteps(BezierFollower follower) : IEnumerator
    {
        private int routeNumber;
        private bool begun;
        private Vector2 p0;
        private Vector2 p1;
        private Vector2 p2;
        private Vector2 p3;

        public object Current => Wait.EndOfFrame;

        public RouteSteps For(int route)
        {
            routeNumber = route;
            begun = false;
            return this;
        }

        public bool MoveNext()
        {
            var f = follower;
            if (!begun)
            {
                begun = true;
                f.coroutineAllowed = false;
                var route = f.routes[routeNumber].Transform;
                p0 = ControlPoint(route, 0);
                p1 = ControlPoint(route, 1);
                p2 = ControlPoint(route, 2);
                p3 = ControlPoint(route, 3);
            }

            if (f.tParam < 1f)
            {
                f.tParam += f.Time.Delta * f.speedModifier;
                f.objectPosition = Evaluate(p0, p1, p2, p3, f.tParam);
                f.Transform.Position = new Vector3(f.objectPosition.X, f.objectPosition.Y, 0f);
                return true;
            }

            f.routeToGo++;
            f.tParam = 0f;
            if (f.routeToGo > f.routes.Length - 1)
            {
                f.routeToGo = 0;
            }

            f.coroutineAllowed = true;
            f.spareSteps.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
