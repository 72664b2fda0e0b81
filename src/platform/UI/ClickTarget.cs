using System.Reflection;

namespace KnifeOrbit.Platform.UI;

/// <summary>
/// Turns a click target of the form "@object:Component.Method" into a delegate, once. The object is a path
/// from the scene root, "@self", "@self/Child" or "@self/.." for the parent; the component is named by its type or one of its base types;
/// the method is public, takes nothing and returns nothing.
/// </summary>
public static class ClickTarget
{
    /// <summary>What is wrong with the form of a target, whatever it names, or null.</summary>
    public static string? FormProblem(string target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var colon = target.IndexOf(':', StringComparison.Ordinal);
        var dot = target.LastIndexOf('.');
        return string.IsNullOrWhiteSpace(target) || target[0] != '@' || colon < 2 || dot < colon + 2 || dot == target.Length - 1
            ? "a target is written \"@object:Component.Method\""
            : null;
    }

    /// <summary>Resolves <paramref name="target"/> from <paramref name="from"/>; on failure says why in <paramref name="error"/>.</summary>
    public static Action? Resolve(string target, SceneObject from, out string? error)
    {
        error = FormProblem(target ?? string.Empty);
        if (error is not null)
        {
            return null;
        }

        var colon = target!.IndexOf(':', StringComparison.Ordinal);
        var dot = target.LastIndexOf('.');

        var path = target[1..colon];
        var typeName = target[(colon + 1)..dot];
        var methodName = target[(dot + 1)..];
        var obj = FindObject(path, from);
        if (obj is null)
        {
            error = $"no object '{path}'";
            return null;
        }

        var component = FindComponent(obj, typeName);
        if (component is null)
        {
            error = $"'{obj.Path}' has no component {typeName}";
            return null;
        }

        var method = component.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (method is null || method.ReturnType != typeof(void))
        {
            error = $"{typeName} has no public method {methodName}() without arguments";
            return null;
        }

        return method.CreateDelegate<Action>(component);
    }

    private static SceneObject? FindObject(string path, SceneObject from)
    {
        if (path != "self" && !path.StartsWith("self/", StringComparison.Ordinal))
        {
            return from.Runtime.FindByPath(path);
        }

        // Relative to the button: "self/Child", and ".." for the parent, so a template can name its own root.
        Transform? current = from.Transform;
        foreach (var part in path.Split('/').AsSpan(1))
        {
            current = part == ".." ? current.Parent : current.Find(part);
            if (current is null)
            {
                return null;
            }
        }

        return current.Object;
    }

    private static Component? FindComponent(SceneObject obj, string typeName)
    {
        foreach (var c in obj.Components)
        {
            for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
            {
                if (t.Name == typeName)
                {
                    return c;
                }
            }
        }

        return null;
    }
}
