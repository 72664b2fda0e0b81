namespace KnifeOrbit.Platform.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Float above the threshold.</summary>
    Greater,

    /// <summary>Float below the threshold.</summary>
    Less,

    /// <summary>Float equal to the threshold.</summary>
    Equals,

    /// <summary>Float different from the threshold.</summary>
    NotEquals,

    /// <summary>Bool set.</summary>
    True,

    /// <summary>Bool clear.</summary>
    False,

    /// <summary>Trigger set; taking the transition consumes it.</summary>
    Trigger,
}
