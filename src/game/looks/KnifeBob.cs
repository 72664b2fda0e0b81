using System.Numerics;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Looks;

/// <summary>
/// Lets a knife lying in the level float gently up and down, so it reads as a pickup and not as one of the
/// ring's knives. Only the drawn body moves (the knife's collider stays where it lies); once a ring takes the
/// knife the body is put back where it was and stays there. Knives bob out of step, by where they lie.
/// </summary>
public sealed class KnifeBob : Component
{
    [Setting]
    private Knife? knife;

    [Setting]
    private MeshRenderer? body;

    /// <summary>How high the body rises above where it rests, in metres.</summary>
    [Setting]
    private float height = 0.12f;

    /// <summary>Seconds for one rise and fall.</summary>
    [Setting]
    private float period = 1.5f;

    private Vector3 rest;
    private float phase;
    private bool lifted;

    protected override void BeforeFirstFrame()
    {
        if (Exists(body))
        {
            rest = body.Transform.LocalPosition;
        }

        var at = Transform.Position;
        phase = (at.X * 0.37f) + (at.Z * 0.61f);
    }

    protected override void AfterEveryFrame()
    {
        if (!Exists(body))
        {
            return;
        }

        if (!Exists(knife) || knife.IsUsed)
        {
            if (lifted)
            {
                lifted = false;
                body.Transform.LocalPosition = rest;
            }

            return;
        }

        var turn = (float)(Time.NowPrecise / Math.Max(0.1f, period)) + phase;
        var rise = 0.5f - (0.5f * PortableMath.Cos(turn * 2f * MathF.PI));
        body.Transform.LocalPosition = rest + new Vector3(0f, height * rise, 0f);
        lifted = true;
    }
}
