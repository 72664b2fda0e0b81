/*
 * Talks to the stage bars only through the static events of their closed generic type, holding no
 * reference to a bar. The range and starting count go out before the first frame, and a key press
 * then sends the new count. The win is not decided here: it arrives as OnProgressFinished, which
 * starts a routine that sends a new range.
 */
using System.Collections;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Game.ProgressBars;

/// <summary>Counts stages on a stage bar with D and A; a full bar wins and, half a second later, starts anew.</summary>
public sealed class StageController : Component, ICheckedSettings
{
    [Setting]
    private int currentStage;

    [Setting]
    private int stageToWin = 10;

    private InitialData<ExampleStageBar> initData;
    private UpdateData<ExampleStageBar> updateData;
    private Action<OnFinishProgress<ExampleStageBar>>? onFinished;
    private WaitForSeconds? halfSecond;

    /// <summary>The most stages a bar is given: each is a point image made when the bar starts.</summary>
    public const int MaxStages = 100;

    public int CurrentStage => currentStage;

    public int StageToWin => stageToWin;

    /// <summary>
    /// The lower bound also serves Math.Clamp in EveryFrame, which throws when its maximum is below
    /// 0.
    /// </summary>
    public void CheckSettings(SceneCheck check) => check.Refuse(this, stageToWin is < 1 or > MaxStages ? $"stageToWin {stageToWin} is not from 1 to {MaxStages}" : null);

    protected override void Activated()
    {
        // The delegate is made once and kept, because Unsubscribe needs the same instance; a new
        // lambda there would not match.
        onFinished ??= _ => StartRoutine(Win());
        SceneStageProgressBar<ExampleStageBar>.OnProgressFinished.Subscribe(onFinished);
    }

    protected override void Deactivated() => SceneStageProgressBar<ExampleStageBar>.OnProgressFinished.Unsubscribe(onFinished!);

    protected override void BeforeFirstFrame() => InitializeStageBar();

    protected override void EveryFrame()
    {
        if (Input.KeyPressed(Key.D))
        {
            currentStage += 1;
            UpdateStageBar();
        }

        if (Input.KeyPressed(Key.A))
        {
            currentStage -= 1;
            UpdateStageBar();
        }

        // Brings the count back into range before the next frame's presses build on it.
        currentStage = Math.Clamp(currentStage, 0, stageToWin);
    }

    private void InitializeStageBar()
    {
        initData.MinValue = 0;
        initData.MaxValue = stageToWin;
        initData.CurrentValue = currentStage;
        SceneStageProgressBar<ExampleStageBar>.InitializeProgress.Invoke(initData);
    }

    private void UpdateStageBar()
    {
        updateData.CurrentValue = currentStage;
        SceneStageProgressBar<ExampleStageBar>.UpdateProgress.Invoke(updateData);
    }

    private void RandomInitialize()
    {
        currentStage = 0;
        // Replaces the goal from the settings, so that one holds only until the first win.
        stageToWin = Random.Range(2, 10);
        InitializeStageBar();
    }

    private IEnumerator Win()
    {
        Log.Info("<color=green> Win! </color>");
        // Input still runs during the wait; counts changed then are dropped by the reset to 0.
        yield return halfSecond ??= new WaitForSeconds(0.5);
        Log.Info("Random reinitialization stagebar");
        RandomInitialize();
    }
}
