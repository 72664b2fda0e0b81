/*
 * Splits a reference's text into a starting point and a path on construction, but looks the object
 * up only in Create, through the BuildScope. Check judges form alone and returns the problem,
 * while a failed lookup throws a ContentException with the file and JSON path kept here.
 */
namespace KnifeOrbit.Platform.Content;

/// <summary>
/// "@path/to/object" (from the scene root), "@self" or "@self/Child", resolved once the whole tree is built:
/// to the object, its transform, or its first component of the field's type.
/// </summary>
internal sealed class ReferenceValue : ValueSource
{
    private readonly string text;
    private readonly string? path;
    private readonly bool fromSelf;
    private readonly Type target;
    private readonly string file;
    private readonly string jsonPath;

    public ReferenceValue(string text, Type target, string file, string jsonPath)
    {
        this.text = text;
        this.target = target;
        this.file = file;
        this.jsonPath = jsonPath;
        // Drops the first character without testing it, so the text must already have the form
        // Check accepts; an empty string would throw here.
        var body = text[1..];
        if (body == "self")
        {
            fromSelf = true;
        }
        else if (body.StartsWith("self/", StringComparison.Ordinal))
        {
            fromSelf = true;
            path = body[5..];
        }
        else
        {
            path = body;
        }
    }

    /// <summary>Checks the form of a reference; returns what is wrong, or null.</summary>
    public static string? Check(string text)
    {
        if (!text.StartsWith('@'))
        {
            return $"expected a reference (\"@path/to/object\", \"@self\" or \"@self/Child\"), found a string \"{text}\"";
        }

        var body = text[1..];
        if (body.Length == 0 || body.Split('/').Any(s => s.Length == 0))
        {
            return $"reference '{text}' has an empty name in its path";
        }

        return null;
    }

    public override object? Create(BuildScope scope)
    {
        SceneObject? found;
        if (fromSelf)
        {
            found = path is null ? scope.Self : scope.Self.Transform.Find(path)?.Object;
        }
        else
        {
            found = scope.FindInScene(path!);
        }

        if (found is null)
        {
            throw new ContentException(file, jsonPath, $"missing reference '{text}': there is no such object");
        }

        if (target == typeof(SceneObject))
        {
            return found;
        }

        if (target == typeof(Transform))
        {
            return found.Transform;
        }

        var components = found.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Subclasses match too, so for a base type the order of the component list decides
            // which one is returned.
            if (target.IsInstanceOfType(components[i]))
            {
                return components[i];
            }
        }

        throw new ContentException(file, jsonPath, $"missing reference '{text}': '{found.Name}' has no {target.Name} component");
    }
}
