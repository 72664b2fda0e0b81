/*
 * Adds or removes one node of a JSON array, keeping the node itself so that undo and redo return
 * the same instance. Apply and Revert must alternate, since a node can have only one parent.
 */
using System.Text.Json.Nodes;

namespace KnifeOrbit.Platform.Editing;

/// <summary>Puts an object into a list of objects at an index, or takes it out; each is the undo of the other.</summary>
public sealed class ListEdit : IEdit
{
    private readonly JsonArray list;
    private readonly JsonObject item;
    private readonly bool insert;
    private int index;

    private ListEdit(JsonArray list, int index, JsonObject item, bool insert, string label)
    {
        this.list = list;
        this.index = index;
        this.item = item;
        this.insert = insert;
        Label = label;
    }

    public string Label { get; }

    public static ListEdit Insert(JsonArray list, int index, JsonObject item, string label) => new(list, index, item, true, label);

    public static ListEdit Remove(JsonArray list, JsonObject item, string label) => new(list, list.IndexOf(item), item, false, label);

    public void Apply()
    {
        if (insert)
        {
            Put();
        }
        else
        {
            Take();
        }
    }

    public void Revert()
    {
        if (insert)
        {
            Take();
        }
        else
        {
            Put();
        }
    }

    /// <summary>
    /// Clamping keeps the insert valid if the list has become shorter than the stored index.
    /// </summary>
    private void Put() => list.Insert(Math.Clamp(index, 0, list.Count), item);

    private void Take()
    {
        // Looked up afresh because earlier edits shift items: with B and C at 1 and 2, taking B
        // first leaves C at 1, where Put must return it.
        index = list.IndexOf(item);
        list.RemoveAt(index);
    }
}
