/*
 * Plays three progress-bar demo scenes through DemoRun with simulated keys and frame time, then
 * judges them by the log lines they write and by the live components. Every test opens its own run
 * and closes it in a finally block, so a failed assertion still ends the run. The stage tests
 * depend on a pause after each win, because the restart comes half a second later and draws a new
 * stage count. The navigation test replaces the keyboard with a pointer for two frames at a time.
 */
using KnifeOrbit.Game.ProgressBars;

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

            // TimeOf gives a nullable time, so a line that was not logged fails at Value below
            // instead of passing unnoticed.
            var green = demo.TimeOf("<color=green> Finish on green progressBar! </color>");
            var red = demo.TimeOf("<color=red> Finish on red progressBar! </color>");
            Assert.InRange(green!.Value, 1.95, 2.15);
            // The second hold begins at 2.5 s, so the first window is shifted by that much: red
            // must come between 4.45 s and 4.65 s.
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

            // The key stays down past the finish, so a count of exactly one also proves that the
            // report is not repeated while the bar is empty.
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
    public void StageDemo_TenPressesOfD_WinAndHalfASecondLaterStartAgainOnTwoToNineStages()
    {
        var demo = new DemoRun("progress-bars-stages");
        try
        {
            var sent = new List<float>();
            // Kept in a variable because the same delegate is needed to unsubscribe.
            // UpdateProgress is reached through the type, not through this run's bar.
            var record = (UpdateData<ExampleStageBar> d) => sent.Add(d.CurrentValue);
            SceneStageProgressBar<ExampleStageBar>.UpdateProgress.Subscribe(record);
            demo.Seconds(0.1);
            // At stage 0 this press sends -1 but does not take the stage below zero: the next
            // press of D sends 1, not 0.
            demo.Tap(Key.A);
            for (var i = 0; i < 10; i++)
            {
                demo.Tap(Key.D);
            }

            var won = demo.TimeOf("<color=green> Win! </color>");
            // Outlasts the half-second delay, so the restart has happened before anything below is
            // read.
            demo.Seconds(0.6);
            SceneStageProgressBar<ExampleStageBar>.UpdateProgress.Unsubscribe(record);

            Assert.Equal([-1f, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10], sent);
            Assert.Equal(1, demo.Log.Count("Finish was triggered in ExampleStageBar with CurrentProgress() >= 1"));
            var again = demo.TimeOf("Random reinitialization stagebar");
            // The delay can only end on a frame, so it may overrun by one frame of 1/60 s. The
            // last term absorbs rounding, giving about 0.5 to 0.5167 s.
            Assert.InRange(again!.Value - won!.Value, 0.5, 0.5 + (1 / 60.0) + 1e-6);
            var controller = demo.Runtime.FindFirst<StageController>()!;
            Assert.Equal(0, controller.CurrentStage);
            Assert.InRange(controller.StageToWin, 2, 9);
            var bar = demo.Runtime.FindFirst<ExampleStageBar>()!;
            // The bar must have been rebuilt with one point for each stage of the new draw, not
            // left at the ten of the first round.
            Assert.Equal(controller.StageToWin, bar.StagePoints.Count);
            Assert.Equal(0, demo.Runtime.Log.ErrorCount);
        }
        finally
        {
            demo.Close();
        }
    }

    [Fact]
    public void StageDemo_RepeatedWins_DrawEveryStageCountFromTwoToNine()
    {
        var demo = new DemoRun("progress-bars-stages");
        try
        {
            var controller = demo.Runtime.FindFirst<StageController>()!;
            var seen = new HashSet<int>();
            demo.Seconds(0.1);
            // Eight counts are possible, so sixty rounds give each about seven draws if they are
            // equally likely.
            for (var round = 0; round < 60; round++)
            {
                // Read once before the taps, because this many presses wins the round and the
                // restart then changes StageToWin.
                var stages = controller.StageToWin;
                for (var i = 0; i < stages; i++)
                {
                    demo.Tap(Key.D);
                }

                // Longer than the half-second delay, so the count added next is the new draw and
                // not the one just played.
                demo.Seconds(0.55);
                seen.Add(controller.StageToWin);
            }

            // Range takes a start and a length, so this is 2 to 9. The set has no order of its own
            // and is sorted for the comparison.
            Assert.Equal(Enumerable.Range(2, 8), seen.Order());
        }
        finally
        {
            demo.Close();
        }
    }

    [Fact]
    public void StageDemo_DeactivatedBeforeTheEnd_StartsNoWin()
    {
        var demo = new DemoRun("progress-bars-stages");
        try
        {
            demo.Seconds(0.1);
            demo.Runtime.FindByPath("Controller")!.SetActive(false);
            // Sent by hand to fill the bar while the controller is inactive. The bar still reports
            // its finish, and only the win that would follow must stay away.
            SceneStageProgressBar<ExampleStageBar>.UpdateProgress.Invoke(new UpdateData<ExampleStageBar>(10));
            // Twice the usual delay, so a win or restart that had been started would have shown by
            // now.
            demo.Seconds(1);

            Assert.Equal(1, demo.Log.Count("Finish was triggered in ExampleStageBar with CurrentProgress() >= 1"));
            Assert.False(demo.Log.Contains("<color=green> Win! </color>"));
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
                // Lets the scene that has just become active run a few frames. The button is then
                // looked up afresh, since each pass is in another scene.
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

    /// <summary>
    /// Holds the pointer down for one frame and up for the next, because a click needs both states
    /// to be sampled. The keyboard device is put back afterwards so that later steps see the usual
    /// input.
    /// </summary>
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

        /// <summary>
        /// The position is written in the release frame too, so the pointer comes up over the same
        /// area it went down on.
        /// </summary>
        public void Sample(RawInput raw, double gameTime)
        {
            raw.PointerPosition = at;
            raw.PointerDown = Down;
        }
    }
}
