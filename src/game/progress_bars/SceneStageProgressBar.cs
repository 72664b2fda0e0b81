/*
 * Shows progress as a row of images, one for each whole unit of MaxValue. A message on
 * InitializeProgress leads to Initialize, which stores the range, settles the direction and lets
 * InitializeVisual rebuild the row; a message on UpdateProgress leads to UpdateCurrentProgress,
 * which stores the value, runs the finish check and repaints the points around the stage.
 * Initialize has to come first, since before it there are no points to paint. The bar hears
 * messages only between Activated and Deactivated, and reports its end through OnProgressFinished.
 */
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.ProgressBars;

/// <summary>
/// The scene stage bar: a row of stage points, one per unit of the maximum, each showing a stage not yet
/// reached, the stage in progress or a completed stage. Driven by broadcast on the channel of its class
/// <typeparamref name="T"/>; it never smooths.
/// </summary>
public abstract class SceneStageProgressBar<T> : Component, SceneProgressBar<T>, ICheckedSettings
    where T : class
{
    /// <summary>
    /// Static members of a generic class exist once per T, so bars with different T do not hear
    /// each other; the lists outlive any one bar.
    /// </summary>
    public static readonly CallbackList<InitialData<T>> InitializeProgress = new();
    public static readonly CallbackList<UpdateData<T>> UpdateProgress = new();
    public static readonly CallbackList<OnFinishProgress<T>> OnProgressFinished = new();

    private const string AnimationWarning =
        "If you want to animate stage point set 'AnimationHash' in stage bar script and add an Animator component to stage point prefab with necessary animation.";

    [Setting]
    private string nextStageSprite = string.Empty;

    [Setting]
    private string currentStageSprite = string.Empty;

    [Setting]
    private string completeStageSprite = string.Empty;

    [Setting]
    private ObjectTemplate? stagePointImagePrefab;

    [Setting]
    private SceneObject? stagePointsParentPanel;

    [Setting]
    private VisualBehaviour visualBehaviour;

    [Setting]
    private FillDirection fillDirection;

    /// <summary>
    /// A bar drawn from a file needs the template of its points, one whose root is an image, and the panel they
    /// go in; each point is made from the template only when the bar starts, so the template is judged here.
    /// </summary>
    public void CheckSettings(SceneCheck check) => check.Refuse(
        this,
        stagePointImagePrefab is null ? "stagePointImagePrefab is not set"
        : stagePointImagePrefab is ContentTemplate t && !t.RootHas(typeof(Image)) ? $"stagePointImagePrefab: the template '{t.Name}' ({t.File}) has no Image on its root, and each stage point is one"
        : stagePointsParentPanel is null ? "stagePointsParentPanel is not set" : null);

    /// <summary>
    /// Null until the first Initialize, and empty when MaxValue gives no whole point; the index is
    /// the stage, whatever the order in the panel.
    /// </summary>
    private Image[]? stagePoints;
    private Action<InitialData<T>>? initializeHandler;
    private Action<UpdateData<T>>? updateHandler;

    /// <summary>Play the completion animation on a point that becomes complete.</summary>
    [Setting]
    public bool Animate;

    /// <summary>
    /// Raised by CheckProgress and lowered by Initialize, which limits the report to one per run.
    /// </summary>
    public bool Finished { get; private set; }

    public float MinValue { get; private set; }

    public float MaxValue { get; private set; }

    public float CurrentValue { get; private set; }

    public bool Decrease { get; private set; }

    public OnFinishProgress<T> FinishProgress { get; private set; }

    public VisualBehaviour VisualBehaviour
    {
        get => visualBehaviour;
        set => visualBehaviour = value;
    }

    public FillDirection FillDirection
    {
        get => fillDirection;
        set => fillDirection = value;
    }

    /// <summary>
    /// Code that handles bars as IProgressBar must not read this or SmoothDuration on a stage bar:
    /// both throw.
    /// </summary>
    public SmoothType SmoothType => throw new NotSupportedException("Stage progress bars not implements smoothing.");

    public float SmoothDuration => throw new NotSupportedException("Stage progress bars not implements  smoothing.");

    public string NextStageSprite
    {
        get => nextStageSprite;
        set => nextStageSprite = value;
    }

    public string CurrentStageSprite
    {
        get => currentStageSprite;
        set => currentStageSprite = value;
    }

    public string CompleteStageSprite
    {
        get => completeStageSprite;
        set => completeStageSprite = value;
    }

    public ObjectTemplate? StagePointImagePrefab
    {
        get => stagePointImagePrefab;
        set => stagePointImagePrefab = value;
    }

    public SceneObject? StagePointsParentPanel
    {
        get => stagePointsParentPanel;
        set => stagePointsParentPanel = value;
    }

    /// <summary>The stage points in stage order: index 0 is the first stage.</summary>
    public IReadOnlyList<Image> StagePoints => stagePoints ?? [];

    /// <summary>Name hash of the state a completed point's animator switches to; 0 sets none.</summary>
    protected int AnimationHash { get; set; }

    /// <summary>
    /// Can leave the range 0 to 1: 7 on a range of 0 to 5 gives 1.4. Equal bounds divide by zero
    /// and give infinity or NaN rather than an exception.
    /// </summary>
    public float CurrentProgress() => (CurrentValue - MinValue) / (MaxValue - MinValue);

    /// <summary>The stage shown: the value, or inverted, <c>MaxValue − (CurrentValue − 1)</c>.</summary>
    public float CurrentVisualValue() =>
        visualBehaviour == VisualBehaviour.InvertedRelativeToActual ? MaxValue - (CurrentValue - 1) : CurrentValue;

    public void Initialize(InitialData<T> initializationData)
    {
        FinishProgress = default;
        Finished = false;
        MinValue = initializationData.MinValue;
        MaxValue = initializationData.MaxValue;
        CurrentValue = initializationData.CurrentValue;
        // A run that starts full counts down: 5 on a range of 0 to 5 gives progress 1, so the
        // finish waits for progress 0 or less.
        if (CurrentProgress() >= 1)
        {
            Decrease = true;
        }

        Log.Info("Initialized " + typeof(T).Name + " with Values (click for full details)"
            + ProgressBarText.Details(MinValue, MaxValue, CurrentValue, Decrease, visualBehaviour, fillDirection));
        InitializeVisual();
    }

    public void UpdateCurrentProgress(UpdateData<T> progressData)
    {
        // The value goes in first because both calls read it; finish listeners are told before the
        // sprites change.
        CurrentValue = progressData.CurrentValue;
        CheckProgress();
        UpdateVisual();
    }

    public void InitializeVisual()
    {
        // The old row goes before a new one is made, or points of an earlier run would stay in the
        // panel. Exists passes over points already destroyed, and Destroy takes the whole object,
        // not just its Image.
        if (stagePoints is not null)
        {
            foreach (var point in stagePoints)
            {
                if (Exists(point))
                {
                    Destroy(point.Object);
                }
            }
        }

        // The cast drops the fraction, so a MaxValue of 5.9 makes 5 points.
        var count = (int)MaxValue;
        if (count < 1)
        {
            // Point 0 always shows the current stage, so a bar needs at least one point.
            stagePoints = [];
            Log.Error($"{typeof(T).Name} on '{Object.Path}' needs a whole MaxValue of at least 1 for its stage points; it has {MaxValue}.");
            return;
        }

        var template = stagePointImagePrefab
            ?? throw new InvalidOperationException($"{typeof(T).Name} on '{Object.Path}' has no stagePointImagePrefab.");
        var panel = stagePointsParentPanel
            ?? throw new InvalidOperationException($"{typeof(T).Name} on '{Object.Path}' has no stagePointsParentPanel.");
        stagePoints = new Image[count];

        for (var i = 0; i < count; i++)
        {
            var point = Instantiate(template, panel.Transform);
            var image = point.GetComponent<Image>()
                ?? throw new InvalidOperationException($"Stage point template '{template.Name}' has no Image on its root.");
            stagePoints[i] = image;
            image.PreserveAspect = true;
            image.Sprite = nextStageSprite;
        }

        if (fillDirection == FillDirection.Reverted)
        {
            // Only the array is turned, not the objects in the panel: of 5 points the last one
            // made becomes stage 0.
            Array.Reverse(stagePoints);
        }

        SetStagePointSprite(0, currentStageSprite);
    }

    public void UpdateVisual()
    {
        // The fraction is cut off: with 5 points a value of 2.7, not inverted, gives s = 2, so
        // point 3 is next, point 1 complete and point 2 current. Other points keep their sprites,
        // which suits a value that moves one stage at a time.
        var s = (int)CurrentVisualValue();
        var n = stagePoints?.Length ?? 0;
        // The lower bound is 1, not 0, so that s = -1 does not turn point 0 back to the next-stage
        // sprite.
        if (IndexIsNotOutOfRange(s + 1, 1, n))
        {
            SetStagePointSprite(s + 1, nextStageSprite);
        }

        if (IndexIsNotOutOfRange(s - 1, 0, n))
        {
            SetStagePointSprite(s - 1, completeStageSprite);
            if (Animate)
            {
                AnimateStagePoint(s - 1);
            }
        }

        // At s = n, such as 5 of 5, this is out of range: the last point was completed above and
        // no new one becomes current.
        if (IndexIsNotOutOfRange(s, 0, n))
        {
            SetStagePointSprite(s, currentStageSprite);
        }
    }

    public void CheckProgress()
    {
        if (Finished)
        {
            return;
        }

        if (MinValue > MaxValue)
        {
            Log.Error(ProgressBarText.ReversedBounds(typeof(T).Name, MinValue, MaxValue));
        }

        var p = CurrentProgress();
        // The comparisons are negated so that a NaN progress, possible with equal bounds, counts
        // as not finished; a plain p < 1 would let it through.
        if (Decrease ? !(p <= 0) : !(p >= 1))
        {
            return;
        }

        Log.Info("Finish was triggered in " + typeof(T).Name + (Decrease ? " with CurrentProgress() <= 0" : " with CurrentProgress() >= 1"));
        if (OnProgressFinished.Count > 0)
        {
            OnProgressFinished.Invoke(FinishProgress);
        }

        Finished = true;
    }

    protected override void Activated()
    {
        InitializeProgress.Subscribe(initializeHandler ??= Initialize);
        UpdateProgress.Subscribe(updateHandler ??= UpdateCurrentProgress);
    }

    protected override void Deactivated()
    {
        InitializeProgress.Unsubscribe(initializeHandler!);
        UpdateProgress.Unsubscribe(updateHandler!);
    }

    private static bool IndexIsNotOutOfRange(int index, int min, int max) => index >= min && index < max;

    /// <summary>
    /// Callers make sure of the index first; with no row yet, n is 0 in UpdateVisual and no index
    /// passes, which is why the array is not tested for null here.
    /// </summary>
    private void SetStagePointSprite(int pointIndex, string sprite) => stagePoints![pointIndex].Sprite = sprite;

    private void AnimateStagePoint(int completeStageIndex)
    {
        var animator = stagePoints![completeStageIndex].GetComponent<Animator>();
        // A missing hash or Animator costs only the animation: UpdateVisual has already set the
        // sprite by then.
        if (AnimationHash == 0 || animator is null)
        {
            Log.Warning(AnimationWarning);
            return;
        }

        animator.CrossFadeInFixedTime(AnimationHash, 0f);
    }
}
