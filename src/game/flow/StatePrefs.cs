namespace KnifeOrbit.Game.Flow;

/// <summary>Suffixes of the per-scene store keys (and of the first-attempt event).</summary>
public static class StatePrefs
{
    public const string PassedByFirstAttempt = "ScenePassedByFirstAttempt";
    public const string PassedAtLeastOnce = "PassedAtLeastOnce";
    public const string StartedCount = "SceneStartedCount";
    public const string PassedCount = "ScenePassedCount";
    public const string FailedCount = "SceneFailedCount";
}
