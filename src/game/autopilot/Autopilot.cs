using System.Numerics;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform;
using KnifeOrbit.Platform.Navigation;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Game.Autopilot;

/// <summary>
/// A bot that plays a level through the gamepad stick, the way a player would: it looks at the scene (where
/// the knives, enemies, lose zones and the finish are) and only pushes the stick. It gathers the loose knives,
/// then meets each living enemy with its ring, then walks into the finish, going round the lose zones it has
/// seen and along the level's navigation grid round walls. When the result panel opens it presses Next after a
/// win and Restart after a loss, so it plays on through the build.
/// </summary>
public sealed class Autopilot : IInputDevice
{
    private const float HazardMargin = 1.2f;
    private const float DetourMargin = 0.6f;
    private const double ProgressWindow = 1.5;
    private const float ProgressNeeded = 0.5f;
    private const double IgnoreSeconds = 8;
    private const float ArriveDistance = 0.3f;
    private const float EnemyMargin = 1.2f;

    /// <summary>How far from a lose zone's edge the character's body keeps clear of it.</summary>
    private const float Clearance = 0.6f;
    private const int SpareKnives = 1;

    /// <summary>Seconds the result panel is left open before the press, as a player would look at it.</summary>
    private const double ResultPause = 4;

    /// <summary>Seconds before pressing again when a press brought no new scene.</summary>
    private const double PressRetry = 4;

    private readonly Runtime runtime;
    private readonly List<Knife> knives = [];
    private readonly List<Enemy> enemies = [];
    private readonly List<Lose> loses = [];
    private readonly List<Vector3> corners = [];
    private readonly Dictionary<Lose, (Vector3 Min, Vector3 Max)> hazards = [];
    private readonly Dictionary<Component, double> ignored = [];
    private readonly List<(Vector2 Min, Vector2 Max, Component Owner)> activeHazards = [];

    private Component? target;
    private double progressSince;
    private float progressDistance = float.PositiveInfinity;
    private double sideStepUntil;
    private Vector2 sideStep;
    private double panelSeenAt = -1;
    private double pressedAt = double.NegativeInfinity;
    private bool missingButtonReported;

    public Autopilot(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Scenes.SceneActivated += (_, _) => Forget();
    }

    /// <summary>The knife, enemy or finish the bot is heading for, for tools and tests.</summary>
    public Component? Target => target;

    /// <summary>The point the bot steers at this frame.</summary>
    public Vector3 Waypoint { get; private set; }

    public void Sample(RawInput raw, double gameTime)
    {
        ArgumentNullException.ThrowIfNull(raw);
        raw.Stick = Vector2.Zero;
        raw.PointerDown = false;
        var hub = runtime.FindFirst<Observer>();
        if (hub is { IsGameOver: true })
        {
            PressResultButton(raw, gameTime);
            return;
        }

        var player = runtime.FindWithTag(GameConstants.TagPlayer);
        if (player is null || hub is null)
        {
            return;
        }

        var position = player.Transform.Position;
        ObserveHazards(position);
        var goal = ChooseTarget(position, gameTime);
        if (goal is null)
        {
            return;
        }

        var steer = Steer(position, goal.Value);
        var direction = Flat(steer - position);
        if (gameTime < sideStepUntil)
        {
            direction = sideStep;
        }
        else if (direction.LengthSquared() < ArriveDistance * ArriveDistance)
        {
            return;
        }

        raw.Stick = Vector2.Normalize(direction);
        Waypoint = steer;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Presses the result panel's Next (after a win) or Restart (after a loss) button: down this frame,
    /// up the next, where the button is on the screen.</summary>
    private void PressResultButton(RawInput raw, double now)
    {
        var panel = runtime.FindFirst<WinPanel>();
        if (panel is null)
        {
            return;
        }

        if (panelSeenAt < 0)
        {
            panelSeenAt = now;
        }

        if (now - panelSeenAt < ResultPause || now - pressedAt < PressRetry)
        {
            return;
        }

        var name = panel.Rating > 2 ? "NextButton" : "RestartButton";
        var button = panel.Transform.Find(name);
        if (button is null || !button.Object.ActiveInHierarchy || button.Object.GetComponent<IScreenArea>() is not { } area)
        {
            if (!missingButtonReported)
            {
                missingButtonReported = true;
                runtime.Log.Warning($"The autopilot finds no active {name} with a place on the screen under '{panel.Object.Path}'.");
            }

            return;
        }

        raw.PointerPosition = area.ScreenCenter;
        raw.PointerDown = true;
        pressedAt = now;
    }

    private void Forget()
    {
        panelSeenAt = -1;
        pressedAt = double.NegativeInfinity;
        hazards.Clear();
        ignored.Clear();
        target = null;
        progressDistance = float.PositiveInfinity;
        sideStepUntil = 0;
    }

    /// <summary>Keeps, for each lose zone, the box of every place it has been, so a moving one is avoided along its whole way.</summary>
    private void ObserveHazards(Vector3 position)
    {
        runtime.FindAll(loses);
        activeHazards.Clear();
        foreach (var lose in loses)
        {
            if (lose.GetComponent<Collider>() is not { IsActive: true } collider)
            {
                continue;
            }

            var (min, max) = collider.Bounds;
            if (min == max)
            {
                continue;
            }

            if (hazards.TryGetValue(lose, out var seen))
            {
                (min, max) = (Vector3.Min(min, seen.Min), Vector3.Max(max, seen.Max));
            }

            hazards[lose] = (min, max);

            // Zones far below or above the character (a fall zone under the level) are not in its way.
            if (max.Y < position.Y - 0.5f || min.Y > position.Y + 2f)
            {
                continue;
            }

            var margin = new Vector2(HazardMargin);
            activeHazards.Add((Flat(min) - margin, Flat(max) + margin, lose));
        }

        loses.Clear();

        // Living enemies are kept at a distance, unless the ring holds enough knives to meet one (see Steer).
        runtime.FindAll(enemies);
        foreach (var enemy in enemies)
        {
            if (!enemy.IsAlive || !enemy.IsActive)
            {
                continue;
            }

            var reach = new Vector2(enemy is StrikingEnemy striker ? striker.AttackRadius + EnemyMargin : EnemyMargin);
            var at = Flat(enemy.Transform.Position);
            activeHazards.Add((at - reach, at + reach, enemy));
        }

        enemies.Clear();
    }

    private Vector3? ChooseTarget(Vector3 position, double now)
    {
        var ring = runtime.FindWithTag(GameConstants.TagKnivesRing)?.GetComponent<KnivesRing>();
        var heldKnives = ring?.KnivesCount ?? 0;
        Component? best = null;
        var bestDistance = float.PositiveInfinity;

        var ringTakesKnives = ring is null || ring.TakesAnotherKnife;
        runtime.FindAll(knives);
        foreach (var knife in knives)
        {
            var p = knife.Transform.Position;
            if (!ringTakesKnives || knife.IsUsed || !knife.IsActive || p.Y < position.Y - 1f || InHazard(Flat(p)) || IsIgnored(knife, now))
            {
                continue;
            }

            Consider(knife, Vector3.Distance(position, p), ref best, ref bestDistance);
        }

        knives.Clear();
        if (best is null && heldKnives > 0)
        {
            // Meet the nearest enemy the ring can finish: one knife per hit point, and one to spare.
            runtime.FindAll(enemies);
            foreach (var enemy in enemies)
            {
                var hitPoints = enemy.GetComponent<Health>()?.CurrentHealth ?? 0;
                if (enemy.IsAlive && enemy.IsActive && heldKnives >= hitPoints + SpareKnives && !IsIgnored(enemy, now))
                {
                    Consider(enemy, Vector3.Distance(position, enemy.Transform.Position), ref best, ref bestDistance);
                }
            }

            enemies.Clear();
        }

        Vector3 goal;
        if (best is null)
        {
            var finish = runtime.FindFirst<Finish>();
            if (finish is null)
            {
                return null;
            }

            best = finish;
            var collider = finish.GetComponent<Collider>();
            goal = collider is { IsActive: true } ? Center(collider.Bounds) : finish.Transform.Position;
        }
        else
        {
            goal = best.Transform.Position;
        }

        TrackProgress(best, Vector3.Distance(position, goal), now);
        return goal;
    }

    private static Vector3 Center((Vector3 Min, Vector3 Max) bounds) => (bounds.Min + bounds.Max) * 0.5f;

    private static void Consider(Component candidate, float distance, ref Component? best, ref float bestDistance)
    {
        if (distance < bestDistance)
        {
            best = candidate;
            bestDistance = distance;
        }
    }

    private bool IsIgnored(Component c, double now) => ignored.TryGetValue(c, out var until) && now < until;

    /// <summary>A target that comes no closer for a while is given up for some seconds (a knife out of reach);
    /// the finish cannot be, so the bot steps aside instead.</summary>
    private void TrackProgress(Component goal, float distance, double now)
    {
        if (!ReferenceEquals(goal, target))
        {
            target = goal;
            progressSince = now;
            progressDistance = distance;
            return;
        }

        if (distance < progressDistance - ProgressNeeded)
        {
            progressSince = now;
            progressDistance = distance;
            return;
        }

        if (now - progressSince < ProgressWindow)
        {
            return;
        }

        if (goal is Finish)
        {
            var d = Flat(goal.Transform.Position - runtime.FindWithTag(GameConstants.TagPlayer)!.Transform.Position);
            sideStep = d == Vector2.Zero ? Vector2.UnitX : Vector2.Normalize(new Vector2(-d.Y, d.X));
            sideStepUntil = now + 0.6;
        }
        else
        {
            // A knife out of reach stays out of reach; an enemy may come within reach later.
            ignored[goal] = goal is Knife ? double.PositiveInfinity : now + IgnoreSeconds;
        }

        target = null;
    }

    private bool InHazard(Vector2 p)
    {
        foreach (var (min, max, _) in activeHazards)
        {
            if (p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The next point to walk to: along the navigation grid round walls, then round a lose zone in the way.</summary>
    private Vector3 Steer(Vector3 position, Vector3 goal)
    {
        var next = goal;
        if (runtime.Services.Find<NavigationWorld>() is { Grid: not null } navigation
            && navigation.FindPath(position, goal, corners) != NavigationPathStatus.Invalid)
        {
            foreach (var corner in corners)
            {
                if (Vector2.Distance(Flat(corner), Flat(position)) > ArriveDistance)
                {
                    next = corner;
                    break;
                }
            }
        }

        corners.Clear();
        var from = Flat(position);
        var to = Flat(next);
        foreach (var (min, max, owner) in activeHazards)
        {
            if (ReferenceEquals(owner, target) || !SegmentCrossesBox(from, to, min, max))
            {
                continue;
            }

            if (from.X > min.X && from.X < max.X && from.Y > min.Y && from.Y < max.Y)
            {
                // Already within a lose zone's margin (pushed there, or cutting a corner): heading across the
                // zone itself would end the run, so step straight out of the margin first.
                var zoneMin = min + new Vector2(HazardMargin - Clearance);
                var zoneMax = max - new Vector2(HazardMargin - Clearance);
                if (owner is not Lose || !SegmentCrossesBox(from, to, zoneMin, zoneMax))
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
            var cost = Vector2.Distance(from, c) + Vector2.Distance(c, to) + (SegmentCrossesBox(from, c, min, max) ? 1000f : 0f);
            if (cost < bestCost)
            {
                best = c;
                bestCost = cost;
            }
        }

        return best;
    }

    /// <summary>Slab test of a segment against an axis-aligned rectangle.</summary>
    private static bool SegmentCrossesBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        var d = b - a;
        var t0 = 0f;
        var t1 = 1f;
        for (var axis = 0; axis < 2; axis++)
        {
            var start = axis == 0 ? a.X : a.Y;
            var delta = axis == 0 ? d.X : d.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(delta) < 1e-6f)
            {
                if (start <= lo || start >= hi)
                {
                    return false;
                }

                continue;
            }

            var ta = (lo - start) / delta;
            var tb = (hi - start) / delta;
            if (ta > tb)
            {
                (ta, tb) = (tb, ta);
            }

            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 >= t1)
            {
                return false;
            }
        }

        return true;
    }
}
