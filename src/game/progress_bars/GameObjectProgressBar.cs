namespace KnifeOrbit.Game.ProgressBars;

/// <summary>A bar driven by reference: its owner holds it and calls it.</summary>
#pragma warning disable CA1715 // the level designers know this contract by this name
public interface GameObjectProgressBar : IProgressBar
#pragma warning restore CA1715
{
    CallbackList OnProgressFinished { get; set; }

    void Initialize(float minValue, float maxValue, float currentValue);

    void UpdateCurrentProgress(float currentValue);
}
