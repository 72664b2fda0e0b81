namespace KnifeOrbit.Game.ProgressBars;

/// <summary>Rocks its object about the world's up axis between −25 and +25 degrees.</summary>
public sealed class SimpleRot : Component
{
    protected override void EveryFrame()
    {
        var degrees = PortableMath.Sin(Time.Now) * 25f;
        Transform.Rotation = MathUtil.FromEuler(0, degrees, 0);
    }
}
