namespace KnifeOrbit.Platform.Rendering;

/// <summary>The built-in shapes a <see cref="MeshRenderer"/> can draw; each fills the box of its size.</summary>
public enum MeshShape
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
}
