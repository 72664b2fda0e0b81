/*
 * Drives a stage progress bar through its static message channels and checks the sprites on its
 * points, the finish message, the log and the animator state. The constructor builds a scene with
 * a points panel and the bar, subscribes a finish counter and runs one frame. Each test then sends
 * Init and Update messages and reads the outcome back, mainly through Pictures. Because the
 * channels are static, they outlive a test, so Dispose has to undo the subscription and leave the
 * scene.
 */
using KnifeOrbit.Game.ProgressBars;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.UI;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.ProgressBars;

[Collection("Runtime")]
public sealed class StageBarTests : IDisposable
{
    /// <summary>
    /// Counted in the log when a point completes with Animate on but no hash set, so a change of
    /// the bar's wording must be repeated here.
    /// </summary>
    private const string Warning =
        "If you want to animate stage point set 'AnimationHash' in stage bar script and add an Animator component to stage point prefab with necessary animation.";

    /// <summary>
    /// A point that was never told to animate reports Idle, so finding it in Done proves that the
    /// bar played the named state.
    /// </summary>
    private static readonly AnimatorController pointController = new(
        "point", [], [new AnimatorState("Idle", null, 1, 1), new AnimatorState("Done", null, 1, 1)], 0, []);

    private readonly TestWorld world;
    private readonly StageBarA bar;
    private readonly SceneObject panel;
    private int finished;

    public StageBarTests()
    {
        // A lambda cannot assign readonly fields, so the scene callback fills these locals while
        // the TestWorld constructor loads the scene, and the fields are set from them afterwards.
        StageBarA? made = null;
        SceneObject? points = null;
        world = new TestWorld(new CodeSceneSource()
            .Add("stages", (rt, roots) =>
            {
                points = TestWorld.Object(rt, "Points");
                roots.Add(points);
                made = new StageBarA
                {
                    NextStageSprite = "next",
                    CurrentStageSprite = "current",
                    CompleteStageSprite = "complete",
                    StagePointsParentPanel = points,
                    StagePointImagePrefab = new CodeTemplate("Point", o =>
                    {
                        o.AddComponent<Image>();
                        o.AddComponent<Animator>().Controller = pointController;
                    }),
                };
                roots.Add(TestWorld.Object(rt, "Bar", made));
            })
            .Add("empty", (_, _) => { }), new AnimationSystem());
        bar = made!;
        panel = points!;
        SceneStageProgressBar<StageBarA>.OnProgressFinished.Subscribe(Count);
        // Gives the bar its first-frame step before a test sends it anything.
        world.Frames(1);
    }

    public void Dispose()
    {
        SceneStageProgressBar<StageBarA>.OnProgressFinished.Unsubscribe(Count);
        // Takes the bar out of the running scene, so that it cannot answer messages the next test
        // sends on the same static channels.
        world.Runtime.LoadSceneNow(1);
    }

    [Fact]
    public void CountingUp_MarksCompletedCurrentAndNextStages_AndFinishesOnceAtTheEnd()
    {
        // Playing a state takes both this flag and a hash; other tests set only one of the two.
        bar.Animate = true;
        bar.UseAnimation("Done");
        // A range of 0 to 3 makes three points. At value n the point at index n is current and the
        // one before it complete, so at 3 no point is current.
        Init(0, 3, 0);
        Assert.Equal("current next next", Pictures());
        Assert.True(world.Log.Contains(
            "Initialized StageBarA with Values (click for full details)\n MinValue = 0, MaxValue = 3, CurrentValue = 0."
            + "\n Is this progress decreasing?=False.\n Visual behaviour == SameAsActual\n Fill direction == Original"));

        Update(1);
        Assert.Equal("complete current next", Pictures());
        Assert.Equal(NameHash.Of("Done"), bar.StagePoints[0].GetComponent<Animator>()!.CurrentStateHash);
        Update(2);
        Assert.Equal("complete complete current", Pictures());
        Update(3);
        Assert.Equal("complete complete complete", Pictures());
        Assert.Equal(1, world.Log.Count("Finish was triggered in StageBarA with CurrentProgress() >= 1"));
        Assert.Equal(1, finished);

        // Stepping back redraws the last point as current, but the bar stays finished and sends no
        // second message.
        Update(2);
        Assert.Equal("complete complete current", Pictures());
        Assert.True(bar.Finished);
        Assert.Equal(1, finished);
        Assert.Equal(0, world.Runtime.Log.WarningCount);
    }

    [Fact]
    public void WithAnimationOff_ACompletedPointKeepsItsState_ThoughAnAnimationIsNamed()
    {
        bar.UseAnimation("Done");
        Init(0, 3, 0);

        Update(1);

        Assert.Equal("complete current next", Pictures());
        Assert.Equal(NameHash.Of("Idle"), bar.StagePoints[0].GetComponent<Animator>()!.CurrentStateHash);
        Assert.Equal(0, world.Runtime.Log.WarningCount);
    }

    [Fact]
    public void AJump_TouchesOnlyTheThreePointsAroundTheNewStage()
    {
        Init(0, 3, 0);
        Update(1);

        // Value 3 completes the point at index 2 and finds none at 3 or 4. Index 1 was jumped
        // over, so it keeps the current sprite it got at value 1.
        Update(3);

        Assert.Equal("complete current complete", Pictures());
    }

    [Fact]
    public void Initialize_ShowsTheFirstStageWhateverTheStart_UntilTheFirstUpdate()
    {
        // Drawing the start value 2 would give "complete complete current" instead.
        Init(0, 3, 2);

        Assert.Equal("current next next", Pictures());
    }

    [Fact]
    public void Reverted_MakesTheLastCreatedPointTheFirstStage()
    {
        // Set before Init, since that is when the points are made and put in stage order.
        bar.FillDirection = FillDirection.Reverted;
        Init(0, 3, 0);

        Assert.Same(panel.Transform.GetChild(2).Object, bar.StagePoints[0].Object);
        Assert.Equal("next next current", PicturesInPanelOrder());
    }

    [Fact]
    public void Inverted_ShowsTheStageCountedFromTheMaximum()
    {
        bar.VisualBehaviour = VisualBehaviour.InvertedRelativeToActual;
        Init(0, 3, 0);

        // An actual value of 1 is shown as 3, which completes index 2 and has no point to mark as
        // current. The first two points keep the sprites they got from Init.
        Update(1);

        Assert.Equal(3f, bar.CurrentVisualValue());
        Assert.Equal("current next complete", Pictures());
    }

    [Fact]
    public void CountingDown_FinishesAtZero()
    {
        Init(0, 3, 3);
        Assert.True(bar.Decrease);

        Update(0);

        Assert.Equal(1, world.Log.Count("Finish was triggered in StageBarA with CurrentProgress() <= 0"));
    }

    [Fact]
    public void AnimatingWithoutAHash_WarnsOnEveryCompletedPoint_AndStillChangesThePicture()
    {
        bar.Animate = true;
        Init(0, 3, 0);

        // Each update completes one new point, index 0 and then index 1, hence two warnings.
        Update(1);
        Update(2);

        Assert.Equal(2, world.Log.Count(Warning));
        Assert.Equal("complete complete current", Pictures());
    }

    [Fact]
    public void ANewRun_ReplacesThePointsOfTheLastOne()
    {
        Init(0, 3, 0);
        Init(0, 5, 0);
        // Destroyed objects stay until the end of the frame, so the old three points are only sure
        // to have left the panel after this one.
        world.Frames(1);

        Assert.Equal(5, panel.Transform.ChildCount);
        Assert.Equal(5, bar.StagePoints.Count);
    }

    [Fact]
    public void Smoothing_IsRefusedWithItsMessages()
    {
        Assert.Equal("Stage progress bars not implements smoothing.", Assert.Throws<NotSupportedException>(() => bar.SmoothType).Message);
        Assert.Equal("Stage progress bars not implements  smoothing.", Assert.Throws<NotSupportedException>(() => bar.SmoothDuration).Message);
    }

    [Fact]
    public void TheStageChannel_IsNotTheLineChannelOfTheSameClass()
    {
        // The message type is the same for both channels; only the generic base class that owns
        // the channel differs.
        SceneLineProgressBar<StageBarA>.InitializeProgress.Invoke(new InitialData<StageBarA>(0, 4, 0));

        Assert.Equal(0f, bar.MaxValue);
        Assert.Empty(bar.StagePoints);
    }

    [Fact]
    public void AMaximumBelowOne_IsReported_AndMakesNoPoints()
    {
        Init(0, 0.5f, 0);

        Assert.Empty(bar.StagePoints);
        Assert.Contains(world.Log.At(LogLevel.Error), e => e.Text.Contains("MaxValue of at least 1", StringComparison.Ordinal));
        // Passes as long as no exception escapes when an update follows a refused start.
        Update(1);
    }

    private static void Init(float min, float max, float current) =>
        SceneStageProgressBar<StageBarA>.InitializeProgress.Invoke(new InitialData<StageBarA>(min, max, current));

    private static void Update(float value) =>
        SceneStageProgressBar<StageBarA>.UpdateProgress.Invoke(new UpdateData<StageBarA>(value));

    /// <summary>
    /// Follows stage order, whereas PicturesInPanelOrder follows the panel's child order; the two
    /// differ when the fill direction is reverted.
    /// </summary>
    private string Pictures() => string.Join(' ', bar.StagePoints.Select(p => p.Sprite));

    private string PicturesInPanelOrder() =>
        string.Join(' ', Enumerable.Range(0, panel.Transform.ChildCount).Select(i => panel.Transform.GetChild(i).Object.GetComponent<Image>()!.Sprite));

    private void Count(OnFinishProgress<StageBarA> message) => finished++;
}
