using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Feedback;

/// <summary>
/// Answers a knife leaving the ring in a throw: its trail line (a disabled <see cref="LineRenderer"/> on the
/// knife) is switched on and the whoosh plays. Knives that left are found by comparing the ring's list with the
/// one seen after the last frame.
/// </summary>
public sealed class ThrowFeedback : Component
{
    [Setting]
    private KnivesRing? ring;

    private readonly List<Knife> seen = new(64);
    private FeedbackEffects? effects;

    protected override void BeforeFirstFrame() => effects = FeedbackEffects.Of(Runtime);

    protected override void AfterEveryFrame()
    {
        if (!SceneEntity.Exists(ring))
        {
            return;
        }

        var knives = ring.Knives;
        if (knives.Count < seen.Count)
        {
            foreach (var knife in seen)
            {
                if (!Contains(knives, knife))
                {
                    Thrown(knife);
                }
            }
        }

        seen.Clear();
        for (var i = 0; i < knives.Count; i++)
        {
            seen.Add(knives[i]);
        }
    }

    private static bool Contains(IReadOnlyList<Knife> knives, Knife knife)
    {
        for (var i = 0; i < knives.Count; i++)
        {
            if (ReferenceEquals(knives[i], knife))
            {
                return true;
            }
        }

        return false;
    }

    private void Thrown(Knife knife)
    {
        if (!SceneEntity.Exists(knife))
        {
            return;
        }

        if (knife.GetComponent<LineRenderer>() is { } trail)
        {
            trail.EmitTrail = true;
            trail.Enabled = true;
        }

        effects?.SoundAt(SoundNames.Throw, knife.Transform.Position);
    }
}
