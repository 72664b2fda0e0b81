/*
 * Keeps two values from 0 to 100 and sends them to the bars of two classes over those classes'
 * static channels, without holding a reference to a bar. Activated joins the finish lists,
 * BeforeFirstFrame sends each range and starting value, and EveryFrame applies the held keys, then
 * broadcasts both values whether or not they changed. A bar's finish comes back through the same
 * channel and is logged by Finish.
 */
namespace KnifeOrbit.Game.ProgressBars;

/// <summary>Drives a green bar counting up and a red bar counting down with Q, E, D and A, by broadcast.</summary>
public sealed class ExampleController : Component
{
    [Setting]
    private float progress1;

    /// <summary>
    /// A start at the maximum makes the bar count down, since LineProgressBar.StartRun sets
    /// Decrease when progress is already 1 or more.
    /// </summary>
    [Setting]
    private float progress2 = 100;

    private InitialData<FirstExampleProgressBar> firstInitialData;
    private InitialData<SecondExampleProgressBar> secondInitialData;
    private UpdateData<FirstExampleProgressBar> firstUpdateData;
    private UpdateData<SecondExampleProgressBar> secondUpdateData;
    private Action<OnFinishProgress<FirstExampleProgressBar>>? onFirstFinished;
    private Action<OnFinishProgress<SecondExampleProgressBar>>? onSecondFinished;

    public float Progress1 => progress1;

    public float Progress2 => progress2;

    // The lists are static and outlive the scene, so the handlers leave them when the controller goes.
    protected override void Activated()
    {
        // Kept in a field so that Deactivated can pass the same delegate back; ??= makes it once
        // however often the controller is activated.
        onFirstFinished ??= _ => Finish("<color=green> Finish on green progressBar! </color>");
        onSecondFinished ??= _ => Finish("<color=red> Finish on red progressBar! </color>");
        SceneLineProgressBar<FirstExampleProgressBar>.OnProgressFinished.Subscribe(onFirstFinished);
        SceneLineProgressBar<SecondExampleProgressBar>.OnProgressFinished.Subscribe(onSecondFinished);
    }

    protected override void Deactivated()
    {
        SceneLineProgressBar<FirstExampleProgressBar>.OnProgressFinished.Unsubscribe(onFirstFinished!);
        SceneLineProgressBar<SecondExampleProgressBar>.OnProgressFinished.Unsubscribe(onSecondFinished!);
    }

    protected override void BeforeFirstFrame()
    {
        InitializeFirstProgressBar();
        InitializeSecondProgressBar();
    }

    protected override void EveryFrame()
    {
        if (Input.KeyHeld(Key.Q))
        {
            progress1 = 0;
            progress2 = 0;
        }

        // A separate test, not an else-branch: with Q and E both held the later one wins and the
        // values become 100.
        if (Input.KeyHeld(Key.E))
        {
            progress1 = 100;
            progress2 = 100;
        }

        if (Input.KeyHeld(Key.D))
        {
            // 50 units a second: at a Time.Delta of 0.02 a frame adds 1, and the whole range takes
            // 2 seconds.
            progress1 += 50 * Time.Delta;
            progress2 += 50 * Time.Delta;
        }

        if (Input.KeyHeld(Key.A))
        {
            progress1 -= 50 * Time.Delta;
            progress2 -= 50 * Time.Delta;
        }

        UpdateFirstProgress();
        UpdateSecondProgress();
        // Without the clamp a key held at the limit would pile up excess, and the opposite key
        // would first have to work it off.
        progress1 = Math.Clamp(progress1, 0, 100);
        progress2 = Math.Clamp(progress2, 0, 100);
    }

    private void InitializeFirstProgressBar()
    {
        firstInitialData.MinValue = 0;
        firstInitialData.MaxValue = 100;
        firstInitialData.CurrentValue = progress1;
        SceneLineProgressBar<FirstExampleProgressBar>.InitializeProgress.Invoke(firstInitialData);
    }

    private void InitializeSecondProgressBar()
    {
        secondInitialData.MinValue = 0;
        secondInitialData.MaxValue = 100;
        secondInitialData.CurrentValue = progress2;
        SceneLineProgressBar<SecondExampleProgressBar>.InitializeProgress.Invoke(secondInitialData);
    }

    private void UpdateFirstProgress()
    {
        firstUpdateData.CurrentValue = progress1;
        SceneLineProgressBar<FirstExampleProgressBar>.UpdateProgress.Invoke(firstUpdateData);
    }

    private void UpdateSecondProgress()
    {
        secondUpdateData.CurrentValue = progress2;
        SceneLineProgressBar<SecondExampleProgressBar>.UpdateProgress.Invoke(secondUpdateData);
    }

    private void Finish(string message) => Log.Info(message);
}
