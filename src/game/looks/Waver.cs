using System.Numerics;

namespace KnifeOrbit.Game.Looks;

/// <summary>Swings its object to and fro about its own up axis, as a flag in the wind.</summary>
public sealed class Waver : Component
{
    [Setting]
    private float degrees = 14f;

    [Setting]
    private float cyclesPerSecond = 0.8f;

    private Quaternion rest;

    protected override void BeforeFirstFrame() => rest = Transform.LocalRotation;

    protected override void EveryFrame()
    {
        var angle = PortableMath.Sin(Time.Now * cyclesPerSecond * MathF.PI * 2f) * degrees * MathUtil.Deg2Rad;
        Transform.LocalRotation = rest * MathUtil.FromAxisAngle(Vector3.UnitY, angle);
    }
}
