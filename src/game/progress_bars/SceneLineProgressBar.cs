/*
 * Connects the shared line bar to static broadcast lists. Activated subscribes the bar and
 * Deactivated removes it; in between, an InitializeProgress message leads to StartRun and an
 * UpdateProgress message to TakeValue, and the base's finish check comes back out through
 * NotifyFinished. Active bars with the same T answer the same messages, and a bar that is not
 * active misses what is sent meanwhile.
 */
namespace KnifeOrbit.Game.ProgressBars;

/// <summary>
/// The scene line bar: the object line bar driven by broadcast. Every concrete class <typeparamref name="T"/>
/// has its own channel of three static lists, which its active bars join.
/// </summary>
public abstract class SceneLineProgressBar<T> : LineProgressBar, SceneProgressBar<T>
    where T : class
{
    public static readonly CallbackList<InitialData<T>> InitializeProgress = new();
    public static readonly CallbackList<UpdateData<T>> UpdateProgress = new();
    public static readonly CallbackList<OnFinishProgress<T>> OnProgressFinished = new();

    private Action<InitialData<T>>? initializeHandler;
    private Action<UpdateData<T>>? updateHandler;

    public OnFinishProgress<T> FinishProgress { get; private set; }

    public void Initialize(InitialData<T> initializationData)
    {
        FinishProgress = default;
        StartRun(initializationData.MinValue, initializationData.MaxValue, initializationData.CurrentValue);
    }

    public void UpdateCurrentProgress(UpdateData<T> progressData) => TakeValue(progressData.CurrentValue);

    /// <summary>
    /// Messages name the class, not the object, so several bars of one T read alike in the log.
    /// </summary>
    protected override string Subject => typeof(T).Name;

    protected override string InitializedHead() => "Initialized " + typeof(T).Name + " with Values (click for full details)";

    protected override string FinishText(bool decrease) =>
        "Finish was triggered in " + typeof(T).Name + (decrease ? " with CurrentProgress() == 0" : " with CurrentProgress() == 1");

    protected override void NotifyFinished()
    {
        if (OnProgressFinished.Count > 0)
        {
            OnProgressFinished.Invoke(FinishProgress);
        }
    }

    protected override void Activated()
    {
        // The delegate is kept so that Deactivated unsubscribes the one that was subscribed; the
        // static list would otherwise hold on to the bar.
        InitializeProgress.Subscribe(initializeHandler ??= Initialize);
        UpdateProgress.Subscribe(updateHandler ??= UpdateCurrentProgress);
    }

    protected override void Deactivated()
    {
        InitializeProgress.Unsubscribe(initializeHandler!);
        UpdateProgress.Unsubscribe(updateHandler!);
    }
}
