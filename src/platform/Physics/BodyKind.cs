namespace KnifeOrbit.Platform.Physics;

/// <summary>How a body in the physics world relates to its scene object.</summary>
internal enum BodyKind
{
    /// <summary>Colliders without a rigid body: they stay put, or follow their object like a kinematic body once it moves.</summary>
    Static,

    /// <summary>A kinematic rigid body: placed from its object every step.</summary>
    Kinematic,

    /// <summary>A dynamic rigid body: the simulation moves it and it moves its object.</summary>
    Dynamic,

    /// <summary>A character controller's capsule: placed by the controller, pushes nothing, meets triggers.</summary>
    Controller,
}
