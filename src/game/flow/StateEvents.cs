namespace KnifeOrbit.Game.Flow;

/// <summary>Suffixes of the per-scene design events.</summary>
public static class StateEvents
{
    public const string Started = "SceneStarted";
    public const string Passed = "ScenePassed";
    public const string Failed = "SceneFailed";
}
