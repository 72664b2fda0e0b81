using System.Text.Json.Nodes;

namespace KnifeOrbit.Platform.Editing;

/// <summary>
/// Sets one field of a JSON object, or removes it when the value is null. A field that was absent is removed again
/// on undo, and one that was present keeps its place among the object's fields, so an undone edit saves the same
/// bytes as before it.
/// </summary>
public sealed class SetFieldEdit : IEdit
{
    private readonly JsonObject owner;
    private readonly string key;
    private readonly JsonNode? value;
    private readonly bool hadField;
    private readonly JsonNode? oldValue;
    private readonly int oldIndex;

    public SetFieldEdit(JsonObject owner, string key, JsonNode? value, string label)
    {
        this.owner = owner;
        this.key = key;
        this.value = value;
        Label = label;
        hadField = owner.TryGetPropertyValue(key, out var old);
        oldValue = old;
        oldIndex = hadField ? owner.IndexOf(key) : -1;
    }

    public string Label { get; }

    public void Apply()
    {
        if (value is null)
        {
            owner.Remove(key);
        }
        else
        {
            // Setting a present field replaces its value in place, so the field keeps its position.
            owner[key] = value;
        }
    }

    public void Revert()
    {
        owner.Remove(key);
        if (hadField)
        {
            owner.Insert(Math.Min(oldIndex, owner.Count), key, oldValue);
        }
    }
}
