namespace KnifeOrbit.Game.ProgressBars;

/// <summary>A new current value for the bars of class <typeparamref name="SceneProgressBar"/>.</summary>
#pragma warning disable CA1815 // a message, never compared
public struct UpdateData<SceneProgressBar>
#pragma warning restore CA1815
    where SceneProgressBar : class
{
    public float CurrentValue;

    public UpdateData(float currentValue)
    {
        CurrentValue = currentValue;
    }
}
