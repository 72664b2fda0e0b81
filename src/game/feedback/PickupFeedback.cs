using System.Numerics;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Feedback;

/// <summary>
/// Answers a knife joining the ring: the ring's knives pulse white, a "+1" pops from the new knife and the
/// pick-up sound plays, a step higher for every knife the ring holds. It compares the ring's count after every
/// frame, when the contacts and the routines of the frame have all run.
/// </summary>
public sealed class PickupFeedback : Component
{
    private const string PlusOne = "+1";

    private static readonly Rgba pulse = new(1f, 1f, 0.85f);
    private static readonly Rgba textColor = new(1f, 0.95f, 0.55f);

    [Setting]
    private KnivesRing? ring;

    [Setting]
    private float pitchStep = 0.04f;

    [Setting]
    private float maxPitch = 1.8f;

    private readonly List<MeshRenderer> renderers = [];
    private FeedbackEffects? effects;
    private int lastCount;

    /// <summary>The pitch of the pick-up sound when the ring has just reached <paramref name="count"/> knives.</summary>
    public float PitchFor(int count) => Math.Clamp(1f + (pitchStep * (count - 1)), 1f, maxPitch);

    protected override void BeforeFirstFrame()
    {
        effects = FeedbackEffects.Of(Runtime);
        lastCount = SceneEntity.Exists(ring) ? ring.KnivesCount : 0;
    }

    protected override void AfterEveryFrame()
    {
        if (!SceneEntity.Exists(ring))
        {
            return;
        }

        var count = ring.KnivesCount;
        if (count > lastCount && effects is not null)
        {
            for (var n = lastCount + 1; n <= count; n++)
            {
                var knife = ring.Knives[n - 1];
                var at = knife.Transform.Position + new Vector3(0f, 1.2f, 0f);
                effects.Text(PlusOne, at, textColor);
                effects.Emit(effects.Sparks, knife.Transform.Position, Vector3.UnitY, 6);
                effects.SoundAt(SoundNames.Pickup, knife.Transform.Position, PitchFor(n));
            }

            Pulse();
        }

        lastCount = count;
    }

    private void Pulse()
    {
        var knives = ring!.Knives;
        for (var k = 0; k < knives.Count; k++)
        {
            renderers.Clear();
            knives[k].Object.GetComponentsInChildren(renderers);
            foreach (var r in renderers)
            {
                effects!.Flash(r, pulse, 0.25f);
            }
        }
    }
}
