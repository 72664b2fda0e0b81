namespace KnifeOrbit.Game.Feedback;

/// <summary>How hard and how long the gamepad rumbles for one kind of event: the heavy and light motors in [0, 1].</summary>
public readonly record struct RumbleGrade(float Heavy, float Light, float Seconds)
{
    /// <summary>A hit on the player: the strongest and longest, it is the one the player must not miss.</summary>
    public static readonly RumbleGrade PlayerHit = new(0.9f, 0.6f, 0.3f);

    /// <summary>A hit on the boss: firm, shorter than a hit taken.</summary>
    public static readonly RumbleGrade BossHit = new(0.55f, 0.7f, 0.18f);

    /// <summary>An enemy killed: a light tick.</summary>
    public static readonly RumbleGrade Kill = new(0.25f, 0.5f, 0.12f);
}
