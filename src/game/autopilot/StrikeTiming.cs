using System.Numerics;
using KnifeOrbit.Game.Bosses;
using KnifeOrbit.Game.Enemies;

namespace KnifeOrbit.Game.Autopilot;

/// <summary>
/// Meets a boss whose strike is shown by a wind-up: while the boss can strike (or is about to), the bot keeps
/// just outside its reach, where a wide ring still touches it; while it pauses after a strike, the bot closes in.
/// </summary>
internal sealed class StrikeTiming(Runtime runtime)
{
    private const float Outside = 0.45f;

    // Room for a level's bosses, gathered anew at each look.
    private readonly List<BossWindUp> windUps = new(8);

    public Vector3 Adjust(Vector3 position, Vector3 goal, Component? target)
    {
        if (target is not StrikingEnemy boss || WindUpOf(boss) is not { } windUp || !(windUp.IsReady || windUp.IsWindingUp))
        {
            return goal;
        }

        var away = Flat.Of(position - boss.Transform.Position);
        var keep = boss.AttackRadius + Outside;
        if (away.Length() > keep + 1f)
        {
            return goal;
        }

        var direction = away == Vector2.Zero ? Vector2.UnitY : Vector2.Normalize(away);
        var at = Flat.Of(boss.Transform.Position) + (direction * (keep + 0.3f));
        return new Vector3(at.X, position.Y, at.Y);
    }

    private BossWindUp? WindUpOf(StrikingEnemy boss)
    {
        runtime.FindAll(windUps);
        BossWindUp? found = null;
        foreach (var w in windUps)
        {
            if (ReferenceEquals(w.Boss, boss))
            {
                found = w;
            }
        }

        windUps.Clear();
        return found;
    }
}
