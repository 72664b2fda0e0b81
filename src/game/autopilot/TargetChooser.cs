using System.Numerics;
using KnifeOrbit.Game.Bosses;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Game.Autopilot;

/// <summary>
/// Picks what the bot heads for: the nearest loose knife the ring can take, else the nearest living enemy the
/// ring can finish, else the finish. A target that comes no closer for a while is given up for some seconds.
/// </summary>
internal sealed class TargetChooser(Runtime runtime)
{
    private const double ProgressWindow = 1.5;
    private const float ProgressNeeded = 0.5f;
    private const double IgnoreSeconds = 8;
    private const int SpareKnives = 1;

    private readonly List<Knife> knives = new(64);
    private readonly List<Enemy> enemies = new(64);
    private readonly Dictionary<Component, double> ignored = new(256);
    private readonly List<BossGate> gates = new(8);

    private double progressSince;
    private float progressDistance = float.PositiveInfinity;
    private double sideStepUntil;
    private Vector2 sideStep;

    /// <summary>The knife, enemy or finish being headed for.</summary>
    public Component? Target { get; private set; }

    /// <summary>Tells whether something other than the target may be considered; null lets everything be.</summary>
    public Func<Component, bool>? Noticed { get; set; }

    /// <summary>While the bot steps aside from a finish it cannot reach straight, the way to step.</summary>
    public bool SideStepping(double now, out Vector2 direction)
    {
        direction = sideStep;
        return now < sideStepUntil;
    }

    public Vector3? Choose(Vector3 position, HazardMemory hazards, double now)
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
            if (!ringTakesKnives || knife.IsUsed || !knife.IsActive || p.Y < position.Y - 1f || hazards.Contains(Flat.Of(p))
                || IsIgnored(knife, now) || !IsNoticed(knife))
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
                var enough = heldKnives >= hitPoints + SpareKnives || BarsTheFinish(enemy);
                if (enemy.IsAlive && enemy.IsActive && enough && !IsIgnored(enemy, now) && IsNoticed(enemy))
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

        TrackProgress(best, position, Vector3.Distance(position, goal), now);
        return goal;
    }

    public void Forget()
    {
        ignored.Clear();
        Target = null;
        progressDistance = float.PositiveInfinity;
        sideStepUntil = 0;
    }

    /// <summary>A boss whose gate is shut must be met with what the ring holds: the finish waits for it.</summary>
    private bool BarsTheFinish(Enemy enemy)
    {
        runtime.FindAll(gates);
        var bars = false;
        foreach (var gate in gates)
        {
            bars |= !gate.IsOpen && gate.Boss is { } boss && ReferenceEquals(boss.Object, enemy.Object);
        }

        gates.Clear();
        return bars;
    }

    private bool IsNoticed(Component c) => ReferenceEquals(c, Target) || Noticed is null || Noticed(c);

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
    private void TrackProgress(Component goal, Vector3 position, float distance, double now)
    {
        if (!ReferenceEquals(goal, Target))
        {
            Target = goal;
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
            var d = Flat.Of(goal.Transform.Position - position);
            sideStep = d == Vector2.Zero ? Vector2.UnitX : Vector2.Normalize(new Vector2(-d.Y, d.X));
            sideStepUntil = now + 0.6;
        }
        else
        {
            // A knife out of reach stays out of reach; an enemy may come within reach later.
            ignored[goal] = goal is Knife ? double.PositiveInfinity : now + IgnoreSeconds;
        }

        Target = null;
    }
}
