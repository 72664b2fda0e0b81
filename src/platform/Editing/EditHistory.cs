namespace KnifeOrbit.Platform.Editing;

/// <summary>The undo and redo stacks of one document; a new edit drops what could have been redone.</summary>
public sealed class EditHistory
{
    private readonly List<IEdit> done = [];
    private readonly List<IEdit> undone = [];
    private int savedAt;

    public bool CanUndo => done.Count > 0;

    /// <summary>How many edits stand done; it changes with every edit, undo and redo.</summary>
    public int Done => done.Count;

    public bool CanRedo => undone.Count > 0;

    /// <summary>Whether the document differs from what was last saved (or loaded).</summary>
    public bool IsDirty => savedAt != done.Count;

    public string? NextUndo => done.Count > 0 ? done[^1].Label : null;

    public string? NextRedo => undone.Count > 0 ? undone[^1].Label : null;

    public void Do(IEdit edit)
    {
        edit.Apply();
        done.Add(edit);
        if (savedAt > done.Count - 1 && undone.Count > 0)
        {
            // The saved state was among the undone edits, which are now gone for good.
            savedAt = -1;
        }

        undone.Clear();
    }

    public bool Undo()
    {
        if (done.Count == 0)
        {
            return false;
        }

        var edit = done[^1];
        done.RemoveAt(done.Count - 1);
        edit.Revert();
        undone.Add(edit);
        return true;
    }

    public bool Redo()
    {
        if (undone.Count == 0)
        {
            return false;
        }

        var edit = undone[^1];
        undone.RemoveAt(undone.Count - 1);
        edit.Apply();
        done.Add(edit);
        return true;
    }

    public void MarkSaved() => savedAt = done.Count;
}
