/*
 * Plays the progress bar demos through a TestWorld with simulated keys and pointer, and checks bar
 * values, log lines and scene changes. A test builds its own world, or gets one with two bars and
 * their controller from SceneDemo; it then holds keys, advances time and looks at the result. The
 * scene bars are driven through static channels that outlive a world, so Dispose has to take the
 * recorder and the bars off them.
 */
using System.Numerics;
using KnifeOrbit.Game.ProgressBars;
using KnifeOrbit.Platform.UI;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.ProgressBars;

[Collection("Runtime")]
public sealed class LineDemoTests : IDisposable
{
    private const string GreenFinish = "<color=green> Finish on green progressBar! </color>";
    private const string RedFinish = "<color=red> Finish on red progressBar! </color>";
    private const string GoFinish = "<color=yellow> Finish in GO progress bar! </color>";

    private readonly HeldKeys keys = new();
    /// <summary>
    /// Collects the values sent over the first bar's update channel in order of arrival, including
    /// those beyond the bar's range.
    /// </summary>
    private readonly List<float> sentToFirst = [];
    private TestWorld? world;

    public void Dispose()
    {
        // Runs after tests that never subscribed as well. The channel is static, so a recorder
        // left on it would go on receiving messages in later tests.
        SceneLineProgressBar<FirstExampleProgressBar>.UpdateProgress.Unsubscribe(RecordFirst);
        // The last scene of each world here has no objects; loading it takes the bars down. The
        // world is null if a test failed before making one.
        world?.Runtime.LoadSceneNow(world.Runtime.Scenes.Count - 1);
    }

    [Fact]
    public void SceneDemo_StartsWithAnEmptyGreenAndAFullRedBar()
    {
        var (first, second, _) = SceneDemo();

        Assert.Equal((0f, 100f, 0f, false), (first.MinValue, first.MaxValue, first.CurrentValue, first.Decrease));
        Assert.Equal((0f, 100f, 100f, true), (second.MinValue, second.MaxValue, second.CurrentValue, second.Decrease));
    }

    [Fact]
    public void SceneDemo_HoldingD_FinishesGreenAfterTwoSeconds_ThenHoldingA_FinishesRed()
    {
        var (first, _, controller) = SceneDemo();
        keys.Hold(Key.D);

        // Holding D adds 50 units a second: 1.9 seconds give 95, still short of 100, and the next
        // 0.15 seconds pass the end.
        world!.Seconds(1.9);
        Assert.False(world.Log.Contains(GreenFinish));
        world.Seconds(0.15);
        Assert.Equal(1, world.Log.Count(GreenFinish));
        Assert.True(first.Finished);

        // a full bar is sent one frame's step past the end while the stored value stays at 100
        world.Frames(1, 1 / 60f);
        // One frame at 50 units a second adds 50/60, about 0.833, so the message carries 100.833.
        Assert.Equal(100 + (50f / 60f), sentToFirst[^1], 3);
        Assert.Equal(100f, controller.Progress1);

        keys.Release(Key.D).Hold(Key.A);
        // The red bar starts at 100 and falls by 50 a second, so 2.1 seconds are enough to empty
        // it. The green count must stay at 1 meanwhile.
        world.Seconds(2.1);
        Assert.Equal(1, world.Log.Count(RedFinish));
        Assert.Equal(1, world.Log.Count(GreenFinish));
    }

    [Fact]
    public void SceneDemo_QAndETogether_EndAtTheTop()
    {
        var (_, _, controller) = SceneDemo();
        keys.Hold(Key.Q, Key.E);

        world!.Frames(1);

        // The green bar starts at 0 and the red one at 100. E alone fills the green bar within one
        // frame, and holding Q with it must not change that outcome.
        Assert.Equal((100f, 100f), (controller.Progress1, controller.Progress2));
    }

    [Fact]
    public void SceneDemo_AReloadedScene_FinishesOnceNotTwice()
    {
        SceneDemo();
        // The static channels survive the reload. Bars of the old scene that stayed subscribed
        // would finish along with the new ones, and the message would be logged twice.
        world!.Runtime.Scenes.Load(0);
        world.Frames(1);
        keys.Hold(Key.E);

        world.Frames(1);

        Assert.Equal(1, world.Log.Count(GreenFinish));
    }

    [Fact]
    public void ObjectDemo_StartsFull_SendsOnlyWhileAKeyIsHeld_AndReportsTheEmptyBar()
    {
        ExampleGOProgressBar? bar = null;
        world = new TestWorld(new CodeSceneSource()
            .Add("object", (rt, roots) =>
            {
                bar = BarScene.Bar<ExampleGOProgressBar>(rt, roots);
                roots.Add(TestWorld.Object(rt, "Controller", new ExampleGOController { ExampleBar = bar }));
            })
            .Add("empty", (_, _) => { }), new UISystem());
        world.Runtime.Input.Device = keys;
        world.Frames(1);
        Assert.Equal((0f, 100f, 100f, true), (bar!.MinValue, bar.MaxValue, bar.CurrentValue, bar.Decrease));

        keys.Hold(Key.Z);
        world.Seconds(1);
        keys.Release(Key.Z);
        // One second at 50 units a second takes 100 to about 50; precision 0 compares rounded to
        // whole numbers, which leaves room for frame timing.
        Assert.Equal(50f, bar.CurrentValue, 0);
        // With no key held the controller sends nothing, so a value set on the bar by anyone else stays.
        bar.UpdateCurrentProgress(20f);
        world.Frames(5);
        Assert.Equal(20f, bar.CurrentValue);

        keys.Hold(Key.Z);
        // 1.1 seconds take off 55 units, enough to empty the bar from the controller's 50 as well
        // as from the 20 set by hand.
        world.Seconds(1.1);
        Assert.Equal(1, world.Log.Count(GoFinish));
        Assert.Equal(1, world.Log.Count("Finish was triggered on GameObject Bar with CurrentProgress() == 0"));
    }

    [Fact]
    public void SimpleRot_RocksAboutTheUpAxis()
    {
        SceneObject? rocking = null;
        world = new TestWorld(new CodeSceneSource()
            .Add("rot", (rt, roots) => roots.Add(rocking = TestWorld.Object(rt, "Rocking", new SimpleRot())))
            .Add("empty", (_, _) => { }), new UISystem());

        // A single frame of π/2 seconds brings the time to where its sine is 1, so the rocking
        // stands at its full 25 degrees.
        world.Frames(1, MathF.PI / 2f);

        Assert.Equal(25f, rocking!.Transform.EulerAngles.Y, 3);
        Assert.Equal(0f, rocking.Transform.EulerAngles.X, 3);
    }

    [Fact]
    public void NextExample_ButtonLoadsItsScene_AndTextControlShowsThePlayText()
    {
        SceneObject? editorText = null, playText = null;
        world = new TestWorld(new CodeSceneSource()
            .Add("first", (rt, roots) =>
            {
                var canvas = TestWorld.Object(rt, "Canvas", new Canvas());
                roots.Add(canvas);
                var next = TestWorld.Object(rt, "Next", canvas.Transform);
                next.AddComponent<ScreenRect>();
                next.AddComponent<Button>();
                next.AddComponent(new NextExample { SceneIndex = 1 });
                editorText = TestWorld.Object(rt, "EditorText", canvas.Transform);
                playText = TestWorld.Object(rt, "PlayText", canvas.Transform);
                // Starts switched off, so finding it active later proves that the control turned
                // it on.
                playText.SetActive(false);
                var control = new TextControl();
                Set(control, "editorText", editorText);
                Set(control, "playModeText", playText);
                canvas.AddComponent(control);
            })
            .Add("second", (_, _) => { }), new UISystem());
        world.Runtime.Input.Device = keys;
        world.Frames(1);
        Assert.False(editorText!.ActiveSelf);
        Assert.True(playText!.ActiveSelf);

        // A click needs two frames, one that sees the pointer down over the button and one that
        // sees it released.
        keys.Pointer = new Vector2(640, 360);
        keys.PointerDown = true;
        world.Frames(1);
        keys.PointerDown = false;
        world.Frames(1);

        Assert.Equal(1, world.Runtime.Scenes.ActiveIndex);
    }

    /// <summary>
    /// Builds the two-bar scene and runs one frame, in which the controller sends the starting
    /// values. The recorder joins before that frame, so it misses no update.
    /// </summary>
    private (FirstExampleProgressBar First, SecondExampleProgressBar Second, ExampleController Controller) SceneDemo()
    {
        FirstExampleProgressBar? first = null;
        SecondExampleProgressBar? second = null;
        ExampleController? controller = null;
        world = new TestWorld(new CodeSceneSource()
            .Add("scene", (rt, roots) =>
            {
                first = BarScene.Bar<FirstExampleProgressBar>(rt, roots, "Green");
                second = BarScene.Bar<SecondExampleProgressBar>(rt, roots, "Red");
                roots.Add(TestWorld.Object(rt, "Controller", controller = new ExampleController()));
            })
            .Add("empty", (_, _) => { }), new UISystem());
        world.Runtime.Input.Device = keys;
        SceneLineProgressBar<FirstExampleProgressBar>.UpdateProgress.Subscribe(RecordFirst);
        world.Frames(1);
        return (first!, second!, controller!);
    }

    /// <summary>
    /// Reaches private fields by name. Renaming one in the component still compiles, but GetField
    /// then returns null and the call fails with a NullReferenceException.
    /// </summary>
    private static void Set(Component c, string field, object value) =>
        c.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(c, value);

    private void RecordFirst(UpdateData<FirstExampleProgressBar> data) => sentToFirst.Add(data.CurrentValue);
}
