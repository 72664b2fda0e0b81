using System.Numerics;

namespace KnifeOrbit.Platform.Navigation;

/// <summary>
/// Walks its object to the destination over the scene's navigation grid: around static obstacles, never off
/// the ground, accelerating up to <c>speed</c> and braking to arrive. It moves after the every-frame moments
/// (so a destination set in a frame counts in that frame), keeps its object on the ground's height plus
/// <c>baseOffset</c>, and never turns its object. A destination off the walkable ground is moved to the
/// nearest walkable point; an unreachable one is approached as close as the ground allows.
/// </summary>
public sealed class NavigationAgent : Component
{
    [Setting]
    private float speed = 3.5f;

    [Setting]
    private float acceleration = 8f;

    [Setting]
    private float stoppingDistance;

    [Setting]
    private float baseOffset;

    [Setting]
    private bool autoBraking = true;

    private readonly List<Vector3> corners = [];
    private NavigationWorld? world;
    private int cornerIndex;
    private int plannedGoalCell = -1;
    private float currentSpeed;

    public float Speed
    {
        get => speed;
        set => speed = MathF.Max(0f, value);
    }

    public float Acceleration
    {
        get => acceleration;
        set => acceleration = MathF.Max(0f, value);
    }

    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = MathF.Max(0f, value);
    }

    public float BaseOffset
    {
        get => baseOffset;
        set => baseOffset = value;
    }

    /// <summary>The destination as given (before it is moved onto walkable ground).</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>While set, the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    public bool HasPath => cornerIndex < corners.Count;

    public NavigationPathStatus PathStatus { get; private set; } = NavigationPathStatus.Invalid;

    /// <summary>World units per second moved in the last frame.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Length of the rest of the path, 0 once arrived.</summary>
    public float RemainingDistance
    {
        get
        {
            var total = 0f;
            var from = Transform.Position;
            for (var i = cornerIndex; i < corners.Count; i++)
            {
                total += Horizontal(corners[i] - from).Length();
                from = corners[i];
            }

            return total;
        }
    }

    /// <summary>The corners still to walk through, the last being the destination.</summary>
    public int CornerCount => corners.Count - cornerIndex;

    public Vector3 GetCorner(int i) => corners[cornerIndex + i];

    /// <summary>Plans a path to the point; false when there is no walkable ground near it or under the agent.</summary>
    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        var grid = World()?.Grid;
        if (grid is null)
        {
            return false;
        }

        if (!grid.SamplePosition(target, world!.Settings.MaxSnapDistance, out var goal))
        {
            ResetPath();
            PathStatus = NavigationPathStatus.Invalid;
            return false;
        }

        var position = Transform.Position;
        var goalCell = grid.CellIndexOf(goal);
        if (goalCell == plannedGoalCell && HasPath && PathStatus == NavigationPathStatus.Complete)
        {
            // Same goal cell: the planned route still holds; only its end moves.
            corners[^1] = goal;
            return true;
        }

        var start = position;
        if (!grid.IsWalkable(start) && grid.SamplePosition(start, world.Settings.MaxSnapDistance, out var nearest))
        {
            // Standing too close to an obstacle: step back onto walkable ground first.
            start = nearest;
        }

        PathStatus = world.FindPath(start, goal, corners);
        if (start != position && PathStatus != NavigationPathStatus.Invalid)
        {
            corners.Insert(0, start);
        }

        cornerIndex = 0;
        plannedGoalCell = PathStatus == NavigationPathStatus.Invalid ? -1 : goalCell;
        return PathStatus != NavigationPathStatus.Invalid;
    }

    public void ResetPath()
    {
        corners.Clear();
        cornerIndex = 0;
        plannedGoalCell = -1;
    }

    /// <summary>Puts the agent at a point at once and forgets its path.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        ResetPath();
        currentSpeed = 0f;
        Velocity = Vector3.Zero;
    }

    protected internal override void Activated() => world = Runtime.Require<NavigationWorld>(this);

    protected internal override void Deactivated()
    {
        currentSpeed = 0f;
        Velocity = Vector3.Zero;
    }

    protected internal override void AfterEveryFrame() => Move(Time.Delta);

    internal void Move(float dt)
    {
        if (!HasPath || IsStopped || dt <= 0f)
        {
            currentSpeed = 0f;
            Velocity = Vector3.Zero;
            return;
        }

        var grid = world?.Grid;
        if (grid is null)
        {
            return;
        }

        var start = Transform.Position;
        var remaining = RemainingDistance;
        if (remaining <= stoppingDistance)
        {
            Arrive();
            return;
        }

        var desired = speed;
        if (autoBraking && acceleration > 0f)
        {
            desired = MathF.Min(desired, MathF.Sqrt(2f * acceleration * (remaining - stoppingDistance)));
        }

        currentSpeed = acceleration > 0f ? MathUtil.MoveTowards(currentSpeed, desired, acceleration * dt) : desired;
        var step = MathF.Min(currentSpeed * dt, remaining - stoppingDistance);
        var p = start;
        while (step > 0f && cornerIndex < corners.Count)
        {
            var to = corners[cornerIndex];
            var delta = Horizontal(to - p);
            var d = delta.Length();
            if (d <= step)
            {
                p = new Vector3(to.X, p.Y, to.Z);
                step -= d;
                cornerIndex++;
            }
            else
            {
                p += delta / d * step;
                step = 0f;
            }
        }

        if (grid.IsWalkable(start) && !grid.HasLineOfSight(start, p))
        {
            // The ground changed under the plan (or the agent was pushed): stay and plan again.
            ResetPath();
            PathStatus = NavigationPathStatus.Invalid;
            Velocity = Vector3.Zero;
            currentSpeed = 0f;
            return;
        }

        if (grid.TryGetHeight(p, out var h))
        {
            p.Y = h + baseOffset;
        }

        Transform.Position = p;
        Velocity = (p - start) / dt;
        if (!HasPath || RemainingDistance <= stoppingDistance)
        {
            Arrive();
        }
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    private void Arrive()
    {
        corners.Clear();
        cornerIndex = 0;
        currentSpeed = 0f;
    }

    private NavigationWorld? World() => world;
}
