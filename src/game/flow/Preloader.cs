namespace KnifeOrbit.Game.Flow;

/// <summary>Sits in the preloader scene and moves on to build index 1 at once.</summary>
public sealed class Preloader : Component
{
    private const int FirstLevelBuildIndex = 1;

    protected override void BeforeFirstFrame() => Runtime.Scenes.Load(FirstLevelBuildIndex);
}
