using System.Reflection;

namespace KnifeOrbit.Game.Tests.Enemies;

/// <summary>Fills a component's settings by field name, as the content loader does from a level file.</summary>
internal static class Settings
{
    public static T With<T>(this T target, string field, object? value)
        where T : class
    {
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            var f = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null)
            {
                f.SetValue(target, value);
                return target;
            }
        }

        throw new ArgumentException($"{target.GetType().Name} has no field '{field}'.", nameof(field));
    }
}
