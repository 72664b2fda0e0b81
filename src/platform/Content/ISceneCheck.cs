namespace KnifeOrbit.Platform.Content;

/// <summary>
/// A check of a scene built from its files, before any of it runs. A component declares it for what it relies
/// on in its scene (an object the scene holds for all, a named entry of another component); an installed system
/// declares it for what it will make of the scene (the ground it bakes, the bodies it places, the controllers
/// it loads). Every load of a scene and the <c>check</c> command ask the same checks, so they cannot disagree.
/// </summary>
public interface ISceneCheck
{
    /// <summary>
    /// Refuses the scene (<see cref="SceneCheck.Refuse(string)"/>) where it cannot run safely, or warns
    /// (<see cref="SceneCheck.Warn(string)"/>) where it runs in a way the designer may not expect.
    /// </summary>
    void CheckScene(SceneCheck check);
}
