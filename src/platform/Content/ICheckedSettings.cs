namespace KnifeOrbit.Platform.Content;

/// <summary>
/// A component whose settings must agree with each other (names that must be unique, say). The loader asks
/// once they are filled from a scene file, before any <see cref="ISceneCheck"/>, so that a problem is a content
/// error or a warning at load rather than a fault when the component starts.
/// </summary>
public interface ICheckedSettings
{
    /// <summary>Refuses or warns through <paramref name="check"/> about what is wrong with the settings.</summary>
    void CheckSettings(SceneCheck check);
}
