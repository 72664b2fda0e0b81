/*
 * Plays a level with a fake pad in place of the gamepad service and compares the rumble requests
 * it collected with the grades the game defines. Play is run twice for each scene, with vibration
 * on and off, and gives back the pad's list. A separate test compares the grades with each other,
 * without a runtime.
 */
using KnifeOrbit.App.Tests.Autopilot;
using KnifeOrbit.Game.Feedback;
using KnifeOrbit.Platform.Settings;

namespace KnifeOrbit.App.Tests.Feedback;

/// <summary>The gamepad's rumble, asked of a fake pad while real levels are played.</summary>
[Collection("Runtime")]
public sealed class RumbleTests
{
    [Theory]
    [InlineData("level05", true)] // the autopilot kills enemies and hits the boss
    [InlineData("level02", false)] // a walker straight ahead is hit until it dies
    public void EachEventRumblesAtItsGrade_AndTheSettingOffSendsNone(string scene, bool autopilot)
    {
        var on = Play(scene, autopilot, vibration: true);
        var off = Play(scene, autopilot, vibration: false);

        // The autopilot must cause both a kill and a boss hit; the walker only has to be hit.
        var expected = autopilot ? new[] { RumbleGrade.Kill, RumbleGrade.BossHit } : [RumbleGrade.PlayerHit];
        Assert.All(expected, grade => Assert.Contains(grade, on));
        // A request whose three numbers match none of the grades fails here, even if the expected
        // ones came too.
        Assert.All(on, grade => Assert.Contains(grade, new[] { RumbleGrade.PlayerHit, RumbleGrade.BossHit, RumbleGrade.Kill }));
        // An empty list means something only because the same scene, played the same way, did send
        // requests with the setting on.
        Assert.Empty(off);
    }

    [Fact]
    public void TheGradesGoFromAHitTaken_ThroughABossHit_ToAKill()
    {
        RumbleGrade[] order = [RumbleGrade.PlayerHit, RumbleGrade.BossHit, RumbleGrade.Kill];
        for (var i = 1; i < order.Length; i++)
        {
            // Both numbers must fall strictly at each step, so two equal grades fail; Light is not
            // compared.
            Assert.True(order[i].Heavy < order[i - 1].Heavy && order[i].Seconds < order[i - 1].Seconds, $"{order[i]} after {order[i - 1]}");
        }
    }

    private static List<RumbleGrade> Play(string scene, bool autopilot, bool vibration)
    {
        var (runtime, log) = AutopilotLevelTests.Start(scene, autopilot ? ["--autopilot"] : []);
        try
        {
            var pad = new FakePad();
            runtime.Services.Set<IGamepadRumble>(pad);
            runtime.Services.Set(new PlayerSettings { Vibration = vibration });
            // The level is loaded again after both services are set, so that its objects start
            // with the fake pad and the chosen setting in place.
            runtime.LoadSceneNow(runtime.Scenes.ActiveIndex);
            if (!autopilot)
            {
                runtime.Input.Device = new WalkAhead();
            }

            AutopilotLevelTests.PlayOut(runtime, log);
            return pad.Requests;
        }
        finally
        {
            AutopilotLevelTests.Close(runtime);
        }
    }

    private sealed class FakePad : IGamepadRumble
    {
        public List<RumbleGrade> Requests { get; } = [];

        /// <summary>
        /// A new grade is built from the raw numbers, so the Contains checks above rely on grades
        /// being equal by value.
        /// </summary>
        public void Rumble(float heavy, float light, float seconds) => Requests.Add(new RumbleGrade(heavy, light, seconds));
    }

    private sealed class WalkAhead : IInputDevice
    {
        public void Sample(RawInput raw, double gameTime) => raw.SetKey(Key.W, gameTime > 0.3);
    }
}
