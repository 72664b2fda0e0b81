using KnifeOrbit.App.Tests.Autopilot;
using KnifeOrbit.Game.Player;

namespace KnifeOrbit.App.Tests.Feedback;

[Collection("Runtime")]
public sealed class KnifeBobTests
{
    [Fact]
    public void ALooseKnife_RisesAndFallsWhereItLies_AndOnceARingTakesItItsBodyIsBackAtRest()
    {
        var (runtime, log) = AutopilotLevelTests.Start("level01");
        try
        {
            runtime.Input.Device = new WalkAhead();
            runtime.Frame(1 / 60f);
            var knife = runtime.FindByPath("Knife2")!;
            var body = knife.Transform.GetChild(0);
            var rest = new System.Numerics.Vector3(0, 0.6f, 0); // where the knife template places its body
            var lies = knife.Transform.Position;
            float low = float.MaxValue, high = float.MinValue;

            // Walking up the lane, the player reaches the knife at z = 7 after some seconds; until then it bobs.
            while (!knife.GetComponent<Knife>()!.IsUsed && runtime.Time.NowPrecise < 20)
            {
                Assert.Equal(lies, knife.Transform.Position);
                Assert.Equal((rest.X, rest.Z), (body.LocalPosition.X, body.LocalPosition.Z));
                low = MathF.Min(low, body.LocalPosition.Y - rest.Y);
                high = MathF.Max(high, body.LocalPosition.Y - rest.Y);
                runtime.Frame(1 / 60f);
            }

            Assert.True(knife.GetComponent<Knife>()!.IsUsed, "the ring never took the knife");
            Assert.InRange(low, -1e-4f, 0.02f);
            Assert.InRange(high, 0.08f, 0.2f);

            // In the ring it is one of the ring's knives again: still, at its rest height.
            runtime.Frame(1 / 60f);
            var held = body.LocalPosition;
            for (var i = 0; i < 30; i++)
            {
                runtime.Frame(1 / 60f);
            }

            Assert.Equal(rest, held);
            Assert.Equal(held, body.LocalPosition);
        }
        finally
        {
            AutopilotLevelTests.Close(runtime);
        }
    }

    private sealed class WalkAhead : IInputDevice
    {
        // A pause first, so that the knife has bobbed a whole rise and fall before the player comes.
        public void Sample(RawInput raw, double gameTime) => raw.SetKey(Key.W, gameTime > 1.6);
    }
}
