using System.Collections;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.ProgressBars;

/// <summary>
/// What the two line bars share: a horizontally filled image showing the value, the finish check with its
/// latch, and the value and display glides. The object bar and the scene bar differ only in how they are
/// driven, how they name themselves in the log and whom they tell of the finish.
/// </summary>
public abstract class LineProgressBar : Component, IProgressBar, ICheckedSettings
{
    [Setting]
    private Image? progressBarImage;

    [Setting]
    private VisualBehaviour visualBehaviour;

    [Setting]
    private FillDirection fillDirection;

    [Setting]
    private SmoothType smoothType;

    [Setting]
    private float smoothDuration;

    /// <summary>Display glides made with the bar: more than run at once when updates come a few a second.</summary>
    private const int DisplayGlideRoom = 4;

    private readonly Stack<DisplayGlide> spareDisplayGlides = new(DisplayGlideRoom);
    private IWait? waitForFixedFrame;
    private Routine? valueGlide;

    public bool Finished { get; private set; }

    public float MinValue { get; private set; }

    public float MaxValue { get; private set; }

    public float CurrentValue { get; private set; }

    public bool Decrease { get; private set; }

    public Image? ProgressBarImage
    {
        get => progressBarImage;
        set => progressBarImage = value;
    }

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

    public SmoothType SmoothType
    {
        get => smoothType;
        set => smoothType = value;
    }

    public float SmoothDuration
    {
        get => smoothDuration;
        set => smoothDuration = value;
    }

    public float CurrentProgress() => (CurrentValue - MinValue) / (MaxValue - MinValue);

    /// <summary>The fill that the value asks for; inverted, it is measured from the maximum, not 1 − progress.</summary>
    public float CurrentVisualProgress()
    {
        var shown = visualBehaviour == VisualBehaviour.InvertedRelativeToActual ? MaxValue - CurrentValue : CurrentValue;
        return (shown - MinValue) / (MaxValue - MinValue);
    }

    public void InitializeVisual()
    {
        var image = RequireImage();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = fillDirection == FillDirection.Original ? 0 : 1;
    }

    public void UpdateVisual() => RequireImage().FillAmount = CurrentVisualProgress();

    public void CheckProgress()
    {
        if (Finished)
        {
            return;
        }

        if (MinValue > MaxValue)
        {
            Log.Error(ProgressBarText.ReversedBounds(Subject, MinValue, MaxValue));
        }

        var p = CurrentProgress();
        if (Decrease ? !(p <= 0) : !(p >= 1))
        {
            return;
        }

        Log.Info(FinishText(Decrease));
        NotifyFinished();
        Finished = true;
    }

    /// <summary>Who the bar is in its messages: "GameObject name" or the bar class.</summary>
    protected abstract string Subject { get; }

    protected abstract string InitializedHead();

    protected abstract string FinishText(bool decrease);

    /// <summary>Invokes the finish listeners, if there are any.</summary>
    protected abstract void NotifyFinished();

    protected override void Created()
    {
        waitForFixedFrame = Wait.NextPhysicsStep;
        for (var i = 0; i < DisplayGlideRoom; i++)
        {
            spareDisplayGlides.Push(new DisplayGlide(this));
        }
    }

    /// <summary>Steps shared by both initializations: range, latch, direction, display and the log line.</summary>
    protected void StartRun(float minValue, float maxValue, float currentValue)
    {
        Finished = false;
        MinValue = minValue;
        MaxValue = maxValue;
        CurrentValue = currentValue;
        if (CurrentProgress() >= 1)
        {
            Decrease = true;
        }

        InitializeVisual();
        Log.Info(InitializedHead() + ProgressBarText.Details(MinValue, MaxValue, CurrentValue, Decrease, visualBehaviour, fillDirection));
        UpdateVisual();
    }

    protected void TakeValue(float currentValue)
    {
        switch (smoothType)
        {
            case SmoothType.None:
                CurrentValue = currentValue;
                CheckProgress();
                UpdateVisual();
                break;
            case SmoothType.VisuallyOnly:
                CurrentValue = currentValue;
                CheckProgress();
                if (!CanGlide())
                {
                    UpdateVisual();
                }
                else if (RequireImage().FillAmount != Clamp01(CurrentVisualProgress()))
                {
                    // A glide whose fill is already there would end at its first pass: an owner that sends the
                    // value every frame then costs nothing while it stands still.
                    StartRoutineUnheld((spareDisplayGlides.TryPop(out var spare) ? spare : new DisplayGlide(this)).Again());
                }

                break;
            case SmoothType.ActuallyAndVisually:
                // One value glide at a time: two with different targets would pull the value against each other.
                if (valueGlide is { IsRunning: true })
                {
                    valueGlide.Stop();
                }

                if (CanGlide())
                {
                    if (CurrentValue != currentValue)
                    {
                        valueGlide = StartRoutine(SmoothUpdateCurrentProgress(currentValue));
                    }
                }
                else
                {
                    CurrentValue = currentValue;
                    CheckProgress();
                    UpdateVisual();
                }

                break;
            default:
                break;
        }
    }

    // Routines cannot run on an inactive object; such a bar shows the new value at once.
    private bool CanGlide() => Object.ActiveInHierarchy;

    private IEnumerator SmoothUpdateCurrentProgress(float target)
    {
        var start = Time.Now;
        while (CurrentValue != target)
        {
            CurrentValue = ProgressBarText.MoveTowards(CurrentValue, target, ProgressBarText.Allowance(Time.Now - start, smoothDuration));
            CheckProgress();
            UpdateVisual();
            yield return waitForFixedFrame;
        }
    }

    /// <summary>
    /// The display glide's steps, kept for use again: each update starts one, and glides started by earlier
    /// updates go on beside it, each with its own start time. A glide that is over goes back to the bar's
    /// spares; one stopped with its object is left to the collector.
    /// </summary>
    private sealed class DisplayGlide(LineProgressBar bar) : IEnumerator
    {
        private bool started;
        private float start;
        private Image? image;

        public object? Current => bar.waitForFixedFrame;

        public DisplayGlide Again()
        {
            started = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!started)
            {
                started = true;
                start = bar.Time.Now;
                image = bar.RequireImage();
            }

            // The image keeps its fill in [0, 1], so a target beyond the range ends the glide at the clamp.
            if (image!.FillAmount != Clamp01(bar.CurrentVisualProgress()))
            {
                image.FillAmount = ProgressBarText.MoveTowards(image.FillAmount, bar.CurrentVisualProgress(), ProgressBarText.Allowance(bar.Time.Now - start, bar.smoothDuration));
                return true;
            }

            image = null;
            bar.spareDisplayGlides.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    /// <summary>A bar drawn from a file needs the image it fills.</summary>
    public void CheckSettings(SceneCheck check) => check.Refuse(this, SettingsProblem());

    /// <summary>What is wrong with the bar's settings, or null.</summary>
    protected virtual string? SettingsProblem() => progressBarImage is null ? "progressBarImage is not set" : null;

    private Image RequireImage() =>
        progressBarImage ?? throw new InvalidOperationException($"{GetType().Name} on '{Object.Path}' has no progressBarImage.");
}
