namespace KnifeOrbit.Game.Flow;

/// <summary>Store keys of the global button counters.</summary>
public static class ButtonPrefs
{
    public const string NextClickedCount = "NextClickedCount";
    public const string RestartClickedAfterFailedCount = "RestartClickedAfterFailedCount";
    public const string RestartClickedAfterPassedCount = "RestartClickedAfterPassedCount";
}
