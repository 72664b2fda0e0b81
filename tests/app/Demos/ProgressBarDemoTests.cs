using KnifeOrbit.Platform;

namespace KnifeOrbit.App.Tests.Demos;

[Collection("Runtime")]
public sealed class ProgressBarDemoTests
{
    [Fact]
    public void SceneDemo_HoldingD_FinishesGreenAfterAboutTwoSeconds_ThenHoldingA_FinishesRed()
    {
        var demo = new DemoRun("progress-bars-scene");
        try
        {
            demo.Hold(Key.D);
            demo.Seconds(2.5);
            demo.Release(Key.D);
            demo.Hold(Key.A);
            demo.Seconds(2.5);

            var green = demo.TimeOf("<color=green> Finish on green progressBar! </color>");
            var red = demo.TimeOf("<color=red> Finish on red progressBar! </color>");
            Assert.InRange(green!.Value, 1.95, 2.15);
            Assert.InRange(red!.Value, 2.5 + 1.95, 2.5 + 2.15);
            Assert.Equal(0, demo.Runtime.Log.WarningCount + demo.Runtime.Log.ErrorCount);
        }
        finally
        {
            demo.Close();
        }
    }

    [Fact]
    public void ObjectDemo_HoldingZ_EmptiesTheBarAndReportsIt()
    {
        var demo = new DemoRun("progress-bars-object");
        try
        {
            demo.Hold(Key.Z);
            demo.Seconds(2.2);

            Assert.Equal(1, demo.Log.Count("<color=yellow> Finish in GO progress bar! </color>"));
            Assert.Equal(1, demo.Log.Count("Finish was triggered on GameObject HealthBar with CurrentProgress() == 0"));
            Assert.Equal(0, demo.Runtime.Log.WarningCount + demo.Runtime.Log.ErrorCount);
        }
        finally
        {
            demo.Close();
        }
    }

    [Fact]
    public void NextButtons_LeadFromEachDemoToTheNext_AndBack()
    {
        var demo = new DemoRun("progress-bars-scene");
        try
        {
            var visited = new List<string>();
            for (var i = 0; i < 3; i++)
            {
                demo.Seconds(0.1);
                var button = demo.Runtime.FindByPath("Canvas/NextButton")!.GetComponent<IScreenArea>()!;
                Press(demo, button);
                visited.Add(demo.Runtime.Scenes.ActiveName);
            }

            Assert.Equal(["progress-bars-object", "progress-bars-stages", "progress-bars-scene"], visited);
        }
        finally
        {
            demo.Close();
        }
    }

    private static void Press(DemoRun demo, IScreenArea area)
    {
        var pointer = new PointerAt(area.ScreenCenter);
        var keys = demo.Runtime.Input.Device;
        demo.Runtime.Input.Device = pointer;
        demo.Runtime.Frame(1 / 60f);
        pointer.Down = false;
        demo.Runtime.Frame(1 / 60f);
        demo.Runtime.Input.Device = keys;
    }

    private sealed class PointerAt(System.Numerics.Vector2 at) : IInputDevice
    {
        public bool Down { get; set; } = true;

        public void Sample(RawInput raw, double gameTime)
        {
            raw.PointerPosition = at;
            raw.PointerDown = Down;
        }
    }
}
