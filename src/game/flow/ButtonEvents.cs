namespace KnifeOrbit.Game.Flow;

/// <summary>Design events of the result panel's buttons, the same in every scene.</summary>
public static class ButtonEvents
{
    public const string NextClicked = "NextClicked";
    public const string RestartClickedAfterFailed = "RestartClickedAfterFailed";
    public const string RestartClickedAfterPassed = "RestartClickedAfterPassed";
}
