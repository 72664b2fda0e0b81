using System.Diagnostics;

namespace KnifeOrbit.Platform.Core;

/// <summary>Anything the scene owns: scene objects and components. A destroyed entity tests absent.</summary>
public abstract class SceneEntity
{
    private LifeState state;

    /// <summary>Where it stands in its life.</summary>
    public LifeState State => state;

    /// <summary>True once destruction has taken effect at the end of a frame.</summary>
    public bool IsDestroyed => state == LifeState.Destroyed;

    /// <summary>Destruction has been asked for or is under way; the entity still works until the end of the frame.</summary>
    public bool IsDestroyRequested => state is LifeState.DestroyRequested or LifeState.Destroying;

    /// <summary>Live in the scene, destruction asked for or not: the states in which it can be active.</summary>
    internal bool IsInScene => state is LifeState.Live or LifeState.DestroyRequested;

    /// <summary>The absent test: false for null and for an entity whose destruction has taken effect.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] SceneEntity? entity) =>
        entity is not null && entity.state != LifeState.Destroyed;

    /// <summary>Name used in error messages about this entity.</summary>
    public abstract string DisplayName { get; }

    internal static bool CanMove(LifeState from, LifeState to) => (from, to) switch
    {
        (LifeState.New, LifeState.Live) => true,
        (LifeState.New or LifeState.Live, LifeState.DestroyRequested) => true,
        (LifeState.New or LifeState.Live or LifeState.DestroyRequested, LifeState.Destroying) => true,
        (LifeState.Destroying, LifeState.Destroyed) => true,
        _ => false,
    };

    internal void MoveTo(LifeState next)
    {
        Debug.Assert(CanMove(state, next), $"{DisplayName}: {state} cannot become {next}.");
        state = next;
    }

    private protected void ThrowIfDestroyed()
    {
        if (state == LifeState.Destroyed)
        {
            throw new MissingObjectException(DisplayName);
        }
    }
}
