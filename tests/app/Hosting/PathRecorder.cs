using System.Numerics;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Player;

namespace KnifeOrbit.App.Tests.Hosting;

/// <summary>After every game frame: game time, the ring's rotation, and where the first bullet seen is while it lasts.</summary>
public sealed class PathRecorder : Component
{
    private Bullet? bullet;

    public List<double> Times { get; } = [];

    public List<Quaternion> RingTurns { get; } = [];

    public List<Vector3> BulletPath { get; } = [];

    protected override void AfterEveryFrame()
    {
        Times.Add(Time.NowPrecise);
        RingTurns.Add(FindFirst<KnivesRing>()?.Transform.Rotation ?? Quaternion.Identity);
        if (BulletPath.Count == 0)
        {
            bullet = FindFirst<Bullet>();
        }

        if (bullet is { IsActive: true })
        {
            BulletPath.Add(bullet.Transform.Position);
        }
        else
        {
            bullet = null;
        }
    }
}
