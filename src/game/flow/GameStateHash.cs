using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Replay;

namespace KnifeOrbit.Game.Flow;

/// <summary>
/// A hash of what decides the game from here on: the active scene, the random source's state, and for every
/// active object its placement, the hit points of what can be hurt, the knives of a ring, and the hub's
/// game-over mark. Two runs that agree on it play on alike; it is computed from the values' bits.
/// </summary>
public static class GameStateHash
{
    public static ulong Compute(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var hasher = new StateHasher();
        hasher.Add(runtime.Scenes.ActiveIndex);
        runtime.Random.AddTo(ref hasher);
        var objects = runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            var t = o.Transform;
            hasher.Add(t.Position);
            hasher.Add(t.Rotation);
            hasher.Add(t.LocalScale);
            var components = o.Components;
            for (var c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case Health health:
                        hasher.Add(health.CurrentHealth);
                        break;
                    case KnivesRing ring:
                        hasher.Add(ring.KnivesCount);
                        break;
                    case Observer hub:
                        hasher.Add(hub.IsGameOver);
                        break;
                }
            }
        }

        return hasher.Value;
    }
}
