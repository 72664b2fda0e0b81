namespace KnifeOrbit.Platform.Content;

/// <summary>
/// A component that relies on other objects of its scene it has no reference to (one the scene holds for all,
/// a named entry of another component). The loader asks once the whole scene is built, before any of it runs,
/// so that a scene lacking what a component relies on is a content error at load, not an error during play.
/// </summary>
public interface ICheckedScene
{
    /// <summary>What the scene lacks that this component relies on, in a few words, or null.</summary>
    string? SceneProblem(BuiltScene scene);
}
