namespace KnifeOrbit.Platform.Editing;

/// <summary>One change to a scene document that can be taken back exactly: undo restores the bytes it changed.</summary>
public interface IEdit
{
    /// <summary>What the edit does, in a few words, for the editor's status line ("move Knife1").</summary>
    string Label { get; }

    void Apply();

    void Revert();
}
