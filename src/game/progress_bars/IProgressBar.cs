namespace KnifeOrbit.Game.ProgressBars;

/// <summary>A display of a value between a minimum and a maximum that reports once when it has run to its end.</summary>
public interface IProgressBar
{
    /// <summary>The finish check has fired since the last initialization.</summary>
    bool Finished { get; }

    float MinValue { get; }

    float MaxValue { get; }

    float CurrentValue { get; }

    VisualBehaviour VisualBehaviour { get; }

    FillDirection FillDirection { get; }

    SmoothType SmoothType { get; }

    /// <summary>Seconds; the divisor of the glide allowance.</summary>
    float SmoothDuration { get; }

    /// <summary>The bar counts down, from the maximum towards the minimum.</summary>
    bool Decrease { get; }

    /// <summary>(current − min) / (max − min), not clamped.</summary>
    float CurrentProgress();

    void InitializeVisual();

    void UpdateVisual();

    /// <summary>The finish check, firing at most once per initialization.</summary>
    void CheckProgress();
}
