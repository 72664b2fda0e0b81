namespace KnifeOrbit.Desktop.Editor;

/// <summary>The part of the gizmo a drag began on.</summary>
internal enum GizmoHandle
{
    None,

    /// <summary>Moves on the ground plane, at the object's height.</summary>
    Plane,

    /// <summary>Moves up and down.</summary>
    Height,

    /// <summary>Turns about the up axis.</summary>
    Turn,

    /// <summary>Scales on every axis.</summary>
    Scale,
}
