using System.Diagnostics;
using System.Numerics;
using KnifeOrbit.Game.Framework;

namespace KnifeOrbit.App.Front;

/// <summary>
/// The Looks page's preview: the hero of the level under the title, with its ring, seen from a point that turns
/// slowly round it, the hero set off to the right half of the screen beside the page's list.
/// </summary>
public sealed class LooksPreview
{
    private const float Distance = 3.6f;
    private const float Height = 1.6f;
    private const float TurnPerSecond = 0.45f;
    private const float SideShift = 1.5f;

    private readonly Runtime runtime;
    private readonly Stopwatch clock = Stopwatch.StartNew();

    public LooksPreview(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtime = runtime;
    }

    /// <summary>Where to see the hero from now; null when the level has no hero.</summary>
    public (Vector3 Eye, Vector3 Target)? View()
    {
        if (runtime.FindWithTag(GameConstants.TagPlayer) is not { } hero)
        {
            return null;
        }

        var centre = hero.Transform.Position + new Vector3(0f, 0.9f, 0f);
        var angle = (float)clock.Elapsed.TotalSeconds * TurnPerSecond;
        var eye = centre + new Vector3(MathF.Sin(angle) * Distance, Height, MathF.Cos(angle) * Distance);
        var forward = Vector3.Normalize(centre - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        return (eye, centre - (right * SideShift));
    }
}
