namespace KnifeOrbit.Game.ProgressBars;

/// <summary>A bar driven by broadcast messages on the channel of its class <typeparamref name="T"/>.</summary>
#pragma warning disable CA1715 // the level designers know this contract by this name
public interface SceneProgressBar<T> : IProgressBar
#pragma warning restore CA1715
    where T : class
{
    OnFinishProgress<T> FinishProgress { get; }

    void Initialize(InitialData<T> initData);

    void UpdateCurrentProgress(UpdateData<T> progressData);
}
