using System.Numerics;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Autopilot;

/// <summary>Whether a point of the level is on the screen now, as the main camera shows it.</summary>
internal sealed class ScreenSight(Runtime runtime)
{
    public bool Sees(Vector3 world)
    {
        if (Camera.MainOf(runtime) is not { } camera)
        {
            return true;
        }

        var screen = runtime.Input.ScreenSize;
        var p = camera.WorldToScreenPoint(world);
        return p.Z > 0.1f && p.X >= 0f && p.X <= screen.X && p.Y >= 0f && p.Y <= screen.Y;
    }

    /// <summary>Whether any corner of the box at the given height is on screen.</summary>
    public bool SeesAny(Vector3 min, Vector3 max)
    {
        var y = max.Y;
        return Sees(new Vector3(min.X, y, min.Z)) || Sees(new Vector3(max.X, y, min.Z)) || Sees(new Vector3(min.X, y, max.Z))
            || Sees(new Vector3(max.X, y, max.Z)) || Sees((min + max) * 0.5f);
    }
}
