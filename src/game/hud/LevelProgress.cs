using System.Numerics;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.Hud;

/// <summary>
/// Fills the <see cref="Image"/> beside it with the player's way from where it started to the finish zone:
/// one less the share of the starting distance to the zone's edge that is still left. The bar ends where the
/// zone begins, not at its middle and not before: a player held in front of a barred finish sees it short.
/// </summary>
public sealed class LevelProgress : Component, IScenePlaced
{
    [Setting]
    private Image? fill;

    private Transform? player;
    private Transform? finish;
    private Collider? zone;
    private float startDistance;

    /// <summary>Share of the way done, in [0, 1].</summary>
    public float Progress { get; private set; }

    protected override void BeforeFirstFrame()
    {
        player = FindWithTag(GameConstants.TagPlayer)?.Transform;
        var found = FindFirst<Finish>();
        finish = found?.Transform;
        zone = found?.GetComponent<Collider>();
        if (player is not null)
        {
            startDistance = DistanceLeft();
        }

        Object.SetActive(player is not null && finish is not null);
    }

    protected override void AfterEveryFrame()
    {
        if (player is null || finish is null || !SceneEntity.Exists(player.Object) || !SceneEntity.Exists(finish.Object))
        {
            return;
        }

        Progress = startDistance > 1e-3f ? Math.Clamp(1f - (DistanceLeft() / startDistance), 0f, 1f) : 1f;
        if (fill is not null)
        {
            fill.FillAmount = Progress;
        }
    }

    /// <summary>Distance on the ground from the player to the finish zone's box (zero inside it), or to the
    /// finish's point when it has no collider.</summary>
    private float DistanceLeft()
    {
        var p = new Vector2(player!.Position.X, player.Position.Z);
        if (zone is null || zone.Bounds.Min == zone.Bounds.Max)
        {
            return Vector2.Distance(p, new Vector2(finish!.Position.X, finish.Position.Z));
        }

        var (min, max) = zone.Bounds;
        var nearest = Vector2.Clamp(p, new Vector2(min.X, min.Z), new Vector2(max.X, max.Z));
        return Vector2.Distance(p, nearest);
    }
}
