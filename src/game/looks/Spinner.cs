using System.Numerics;

namespace KnifeOrbit.Game.Looks;

/// <summary>Turns its object about its own up axis at a steady speed, for parts that read as spinning.</summary>
public sealed class Spinner : Component
{
    [Setting]
    private float degreesPerSecond = 540f;

    protected override void EveryFrame() =>
        Transform.LocalRotation *= MathUtil.FromAxisAngle(Vector3.UnitY, degreesPerSecond * MathUtil.Deg2Rad * Time.Delta);
}
