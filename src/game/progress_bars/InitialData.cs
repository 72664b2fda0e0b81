namespace KnifeOrbit.Game.ProgressBars;

/// <summary>The range and starting value for the bars of class <typeparamref name="SceneProgressBar"/>.</summary>
#pragma warning disable CA1815 // a message, never compared
public struct InitialData<SceneProgressBar>
#pragma warning restore CA1815
    where SceneProgressBar : class
{
    public float MinValue;
    public float MaxValue;
    public float CurrentValue;

    public InitialData(float minValue, float maxValue, float currentValue)
    {
        MinValue = minValue;
        MaxValue = maxValue;
        CurrentValue = currentValue;
    }
}
