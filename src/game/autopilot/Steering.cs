using System.Numerics;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Platform.Navigation;

namespace KnifeOrbit.Game.Autopilot;

/// <summary>The next point to walk to: along the navigation grid round walls, then round a hazard in the way.</summary>
internal sealed class Steering(Runtime runtime)
{
    private const float DetourMargin = 0.6f;

    /// <summary>How far from a lose zone's edge the character's body keeps clear of it.</summary>
    private const float Clearance = 0.6f;

    private readonly List<Vector3> corners = [];

    public const float ArriveDistance = 0.3f;

    public Vector3 Steer(Vector3 position, Vector3 goal, HazardMemory hazards, Component? target)
    {
        var next = goal;
        if (runtime.Services.Find<NavigationWorld>() is { Grid: not null } navigation
            && navigation.FindPath(position, goal, corners) != NavigationPathStatus.Invalid)
        {
            foreach (var corner in corners)
            {
                if (Vector2.Distance(Flat.Of(corner), Flat.Of(position)) > ArriveDistance)
                {
                    next = corner;
                    break;
                }
            }
        }

        corners.Clear();
        var from = Flat.Of(position);
        var to = Flat.Of(next);
        foreach (var (min, max, owner) in hazards.Active)
        {
            if (ReferenceEquals(owner, target) || !Flat.SegmentCrossesBox(from, to, min, max))
            {
                continue;
            }

            if (Flat.Inside(from, min, max))
            {
                // Already within a lose zone's margin (pushed there, or cutting a corner): heading across the
                // zone itself would end the run, so step straight out of the margin first.
                var zoneMin = min + new Vector2(HazardMemory.Margin - Clearance);
                var zoneMax = max - new Vector2(HazardMemory.Margin - Clearance);
                if (owner is not Lose || !Flat.SegmentCrossesBox(from, to, zoneMin, zoneMax))
                {
                    continue;
                }

                var exit = NearestExit(from, min - new Vector2(DetourMargin), max + new Vector2(DetourMargin));
                return new Vector3(exit.X, position.Y, exit.Y);
            }

            var detour = BestCorner(from, to, min - new Vector2(DetourMargin), max + new Vector2(DetourMargin), min, max);
            return new Vector3(detour.X, position.Y, detour.Y);
        }

        return next;
    }

    /// <summary>The nearest point on the rectangle's edge from a point inside it.</summary>
    private static Vector2 NearestExit(Vector2 p, Vector2 min, Vector2 max)
    {
        Span<float> gaps = [p.X - min.X, max.X - p.X, p.Y - min.Y, max.Y - p.Y];
        var side = 0;
        for (var i = 1; i < gaps.Length; i++)
        {
            side = gaps[i] < gaps[side] ? i : side;
        }

        return side switch
        {
            0 => new Vector2(min.X, p.Y),
            1 => new Vector2(max.X, p.Y),
            2 => new Vector2(p.X, min.Y),
            _ => new Vector2(p.X, max.Y),
        };
    }

    private static Vector2 BestCorner(Vector2 from, Vector2 to, Vector2 outerMin, Vector2 outerMax, Vector2 min, Vector2 max)
    {
        Span<Vector2> candidates = [outerMin, new(outerMin.X, outerMax.Y), outerMax, new(outerMax.X, outerMin.Y)];
        var best = candidates[0];
        var bestCost = float.PositiveInfinity;
        foreach (var c in candidates)
        {
            // A corner whose way passes through the zone is no detour; failing all, the nearest corner will do.
            var cost = Vector2.Distance(from, c) + Vector2.Distance(c, to) + (Flat.SegmentCrossesBox(from, c, min, max) ? 1000f : 0f);
            if (cost < bestCost)
            {
                best = c;
                bestCost = cost;
            }
        }

        return best;
    }
}
