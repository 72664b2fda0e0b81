namespace KnifeOrbit.Platform.Content;

/// <summary>
/// A component that makes objects from the templates its settings hold while the game plays (a pool, a bar that
/// adds its points) and has rules for what those objects may be. The loader builds each such template as the
/// component will, checks the instance's own components against the scene, then asks this.
/// </summary>
public interface ITemplateCheck
{
    /// <summary>Refuses or warns through <paramref name="check"/> (which names the template's file) about an instance.</summary>
    void CheckTemplate(SceneCheck check, ContentTemplate template, SceneObject instance);
}
