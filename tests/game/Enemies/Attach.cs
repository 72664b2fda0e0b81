namespace KnifeOrbit.Game.Tests.Enemies;

internal static class Attach
{
    /// <summary>Adds the component and hands it back with its own type.</summary>
    public static T Add<T>(this SceneObject o, T component)
        where T : Component => (T)o.AddComponent(component);
}
