using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.Hud;

/// <summary>
/// Fills the <see cref="Image"/> beside it with the player's way from where it started to the finish zone,
/// measured along the straight line between the two, so walking sideways neither gains nor loses.
/// </summary>
public sealed class LevelProgress : Component
{
    [Setting]
    private Image? fill;

    private Transform? player;
    private Transform? finish;
    private System.Numerics.Vector3 start;

    /// <summary>Share of the way done, in [0, 1].</summary>
    public float Progress { get; private set; }

    protected override void BeforeFirstFrame()
    {
        player = FindWithTag(GameConstants.TagPlayer)?.Transform;
        finish = FindFirst<Finish>()?.Transform;
        if (player is not null)
        {
            start = player.Position;
        }

        Object.SetActive(player is not null && finish is not null);
    }

    protected override void AfterEveryFrame()
    {
        if (player is null || finish is null || !SceneEntity.Exists(player.Object) || !SceneEntity.Exists(finish.Object))
        {
            return;
        }

        var way = finish.Position - start;
        way.Y = 0f;
        var done = player.Position - start;
        done.Y = 0f;
        var length = way.LengthSquared();
        Progress = length > 1e-6f ? Math.Clamp(System.Numerics.Vector3.Dot(done, way) / length, 0f, 1f) : 1f;
        if (fill is not null)
        {
            fill.FillAmount = Progress;
        }
    }
}
