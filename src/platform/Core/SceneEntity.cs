namespace KnifeOrbit.Platform;

/// <summary>Anything the scene owns: scene objects and components. A destroyed entity tests absent.</summary>
public abstract class SceneEntity
{
    private protected bool destroyed;

    /// <summary>True once destruction has taken effect at the end of a frame.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>The absent test: false for null and for an entity whose destruction has taken effect.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] SceneEntity? entity) =>
        entity is not null && !entity.destroyed;

    /// <summary>Name used in error messages about this entity.</summary>
    public abstract string DisplayName { get; }

    private protected void ThrowIfDestroyed()
    {
        if (destroyed)
        {
            throw new MissingObjectException(DisplayName);
        }
    }
}
