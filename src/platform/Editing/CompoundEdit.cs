namespace KnifeOrbit.Platform.Editing;

/// <summary>Several edits taken as one step of the history (a move of every selected object), undone in reverse.</summary>
public sealed class CompoundEdit(string label, IReadOnlyList<IEdit> parts) : IEdit
{
    public string Label { get; } = label;

    public IReadOnlyList<IEdit> Parts { get; } = parts;

    public void Apply()
    {
        foreach (var part in Parts)
        {
            part.Apply();
        }
    }

    public void Revert()
    {
        for (var i = Parts.Count - 1; i >= 0; i--)
        {
            Parts[i].Revert();
        }
    }
}
