/*
 * Lets the autopilot play a level to its win and, after every frame, compares the progress bar
 * with the player's place relative to the finish zone's collider. Frames with a full bar outside
 * the zone are counted and must come to zero.
 */
using KnifeOrbit.App.Tests.Autopilot;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Hud;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.App.Tests.Levels;

/// <summary>The level's progress bar is full only once the player stands in the finish zone, and full at the win.</summary>
[Collection("Runtime")]
public sealed class LevelProgressTests
{
    [Theory]
    [InlineData("level01")]
    [InlineData("level05")]
    public void The_bar_ends_at_the_finish_zone_and_not_before(string scene)
    {
        var (runtime, log) = AutopilotLevelTests.Start(scene, "--autopilot");
        try
        {
            var progress = runtime.FindFirst<LevelProgress>()!;
            var zone = runtime.FindFirst<Finish>()!.GetComponent<Collider>()!;
            var player = runtime.FindWithTag(GameConstants.TagPlayer)!.Transform;
            var fullOutside = 0;
            var won = false;
            while (!won && runtime.Time.NowPrecise < 60)
            {
                runtime.Frame(1 / 60f);
                var (min, max) = zone.Bounds;
                var p = player.Position;
                // Height is ignored, and 0.05 of slack is allowed on each side: with min.Z at 10,
                // a player at 9.97 is not yet outside, one at 9.94 is.
                var outside = p.X < min.X - 0.05f || p.X > max.X + 0.05f || p.Z < min.Z - 0.05f || p.Z > max.Z + 0.05f;
                fullOutside += outside && progress.Progress >= 1f ? 1 : 0;
                // Looked up after the measurement, so the winning frame is checked too and the
                // loop ends with the bar as it stood then.
                won = log.Entries.Any(e => e.Text == "OnWinLevel");
            }

            Assert.True(won, $"{scene} was not won");
            Assert.Equal(0, fullOutside);
            Assert.Equal(1f, progress.Progress);
        }
        finally
        {
            AutopilotLevelTests.Close(runtime);
        }
    }
}
