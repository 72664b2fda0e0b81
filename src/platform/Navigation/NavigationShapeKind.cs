/*
 * Selects NavigationShape's formulas; a kind without its own case is handled as a capsule.
 */
namespace KnifeOrbit.Platform.Navigation;

public enum NavigationShapeKind
{
    Box,
    Sphere,
    Capsule,
}
