namespace KnifeOrbit.Platform.Core;

/// <summary>The physics world as the frame loop drives it, once per due step.</summary>
public interface IPhysicsSystem
{
    /// <summary>Moves kinematic bodies to their objects, steps the world, writes dynamic bodies back, and
    /// delivers the trigger contacts that began through <see cref="Runtime.DeliverTriggerContact"/>.</summary>
    void Step(float deltaTime);
}
