namespace KnifeOrbit.Platform.Content;

/// <summary>
/// A component whose settings must agree with each other (names that must be unique, say). The loader asks
/// once they are filled from a scene file, so that a problem is a content error at load rather than a fault
/// when the component starts.
/// </summary>
public interface ICheckedSettings
{
    /// <summary>What is wrong with the settings, in a few words, or null.</summary>
    string? SettingsProblem();
}
