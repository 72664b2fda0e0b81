/*
 * Gives the shared line bar its by-reference form: the owner calls Initialize and
 * UpdateCurrentProgress, which pass straight to StartRun and TakeValue in the base, and the base
 * calls NotifyFinished when its finish check fires. Each bar starts with its own list of
 * listeners, so owners subscribe on the bar itself and not on its class.
 */
namespace KnifeOrbit.Game.ProgressBars;

/// <summary>The object line bar: a filled line driven by reference through <see cref="Initialize"/> and updates.</summary>
public class GOLineProgressBar : LineProgressBar, GameObjectProgressBar
{
    public CallbackList OnProgressFinished { get; set; } = new();

    public void Initialize(float minValue, float maxValue, float currentValue) => StartRun(minValue, maxValue, currentValue);

    public void UpdateCurrentProgress(float currentValue) => TakeValue(currentValue);

    protected override string Subject => "GameObject " + Name;

    protected override string InitializedHead() => "Initialized on GameObject " + Name + " with Values (click for full details)";

    protected override string FinishText(bool decrease) =>
        "Finish was triggered on GameObject " + Name + (decrease ? " with CurrentProgress() == 0" : " with CurrentProgress() == 1");

    protected override void NotifyFinished()
    {
        // The pattern also covers a list set to null, which then counts as no listeners.
        if (OnProgressFinished is { Count: > 0 } listeners)
        {
            listeners.Invoke();
        }
    }
}
