using KnifeOrbit.App.Tests.Autopilot;
using KnifeOrbit.Platform;

namespace KnifeOrbit.App.Tests.Levels;

/// <summary>Each enemy level can be lost: a player who walks straight ahead, keys held as a person would.</summary>
[Collection("Runtime")]
public sealed class LevelLossTests
{
    [Theory]
    [InlineData("level02", 60.0)] // up the middle past the knives into the strikers
    [InlineData("level03", 2.0)] // onto the sawblade's way, then waiting there
    [InlineData("level04", 60.0)] // up the middle into the lose zone before the shooters
    public void WalkingStraightAhead_LosesTheLevel(string scene, double releaseAt)
    {
        var (runtime, log) = AutopilotLevelTests.Start(scene);
        runtime.Input.Device = new HeldKey(Key.W, releaseAt);
        try
        {
            var outcome = AutopilotLevelTests.PlayOut(runtime, log);

            Assert.Equal("OnLoseLevel", outcome);
            Assert.Equal(scene, runtime.Scenes.ActiveName);
        }
        finally
        {
            AutopilotLevelTests.Close(runtime);
        }
    }

    private sealed class HeldKey(Key key, double releaseAt) : IInputDevice
    {
        public void Sample(RawInput raw, double gameTime) => raw.SetKey(key, gameTime < releaseAt);
    }
}
