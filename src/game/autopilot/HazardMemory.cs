using System.Numerics;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Game.Autopilot;

/// <summary>
/// What the bot keeps away from this frame, as flat boxes: every lose zone it knows of, over the whole way it
/// has been seen to move, and the reach of each living enemy. A box belongs to the zone or enemy it stands for,
/// so that the one being met is not walked round. With a sight, only what is on screen is learnt: a zone once
/// seen is remembered where it was seen, an enemy is kept away from only while it is in view.
/// </summary>
internal sealed class HazardMemory(Runtime runtime, ScreenSight? sight)
{
    private const float HazardMargin = 1.2f;
    private const float EnemyMargin = 1.2f;

    private readonly List<Lose> loses = [];
    private readonly List<Enemy> enemies = [];
    private readonly Dictionary<Lose, (Vector3 Min, Vector3 Max)> seen = [];
    private readonly List<(Vector2 Min, Vector2 Max, Component Owner)> active = [];

    /// <summary>The margin round a lose zone's box; the zone itself lies that far inside.</summary>
    public static float Margin => HazardMargin;

    /// <summary>A list rather than an interface, so that walking it every frame boxes no enumerator.</summary>
    public List<(Vector2 Min, Vector2 Max, Component Owner)> Active => active;

    public void Observe(Vector3 position)
    {
        runtime.FindAll(loses);
        active.Clear();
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

            var known = seen.TryGetValue(lose, out var before);
            if (sight is not null && !sight.SeesAny(min, max))
            {
                if (!known)
                {
                    continue;
                }

                (min, max) = before;
            }
            else if (known)
            {
                (min, max) = (Vector3.Min(min, before.Min), Vector3.Max(max, before.Max));
            }

            seen[lose] = (min, max);

            // Zones far below or above the character (a fall zone under the level) are not in its way.
            if (max.Y < position.Y - 0.5f || min.Y > position.Y + 2f)
            {
                continue;
            }

            var margin = new Vector2(HazardMargin);
            active.Add((Flat.Of(min) - margin, Flat.Of(max) + margin, lose));
        }

        loses.Clear();

        // Living enemies are kept at a distance, unless the ring holds enough knives to meet one (see Steering).
        runtime.FindAll(enemies);
        foreach (var enemy in enemies)
        {
            if (!enemy.IsAlive || !enemy.IsActive || (sight is not null && !sight.Sees(enemy.Transform.Position)))
            {
                continue;
            }

            var reach = new Vector2(enemy is StrikingEnemy striker ? striker.AttackRadius + EnemyMargin : EnemyMargin);
            var at = Flat.Of(enemy.Transform.Position);
            active.Add((at - reach, at + reach, enemy));
        }

        enemies.Clear();
    }

    public bool Contains(Vector2 p)
    {
        foreach (var (min, max, _) in active)
        {
            if (Flat.Inside(p, min, max))
            {
                return true;
            }
        }

        return false;
    }

    public void Forget() => seen.Clear();
}
