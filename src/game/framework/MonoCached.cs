namespace KnifeOrbit.Game.Framework;

/// <summary>
/// A component driven by the scene's <see cref="UpdateManager"/> instead of its own per-frame moments: while
/// active it stands once in each of three app-wide update lists, in order of activation.
/// </summary>
public abstract class MonoCached : Component
{
    private const int ReservedEntries = 1000;

    internal static readonly List<MonoCached> customUpdates = new(ReservedEntries);
    internal static readonly List<MonoCached> customFixedUpdates = new(ReservedEntries);
    internal static readonly List<MonoCached> customLateUpdates = new(ReservedEntries);

    public void CallCustomUpdate() => CustomUpdate();

    public void CallCustomFixedUpdate() => CustomFixedUpdate();

    public void CallCustomLateUpdate() => CustomLateUpdate();

    /// <summary>
    /// The lists are per process, while a process may run several games one after another (tests do, without
    /// unloading). Entries of another runtime are dropped when a game's first dispatched component or update
    /// manager appears, so the walks themselves need no check.
    /// </summary>
    internal static void ForgetOtherRuntimes(Runtime current)
    {
        customUpdates.RemoveAll(e => e.Runtime != current);
        customFixedUpdates.RemoveAll(e => e.Runtime != current);
        customLateUpdates.RemoveAll(e => e.Runtime != current);
    }

    protected override void Activated()
    {
        if (customUpdates.Count > 0 && customUpdates[0].Runtime != Runtime)
        {
            ForgetOtherRuntimes(Runtime);
        }

        customUpdates.Add(this);
        customFixedUpdates.Add(this);
        customLateUpdates.Add(this);
    }

    protected override void Deactivated()
    {
        customUpdates.Remove(this);
        customFixedUpdates.Remove(this);
        customLateUpdates.Remove(this);
    }

    protected virtual void CustomUpdate()
    {
    }

    protected virtual void CustomFixedUpdate()
    {
    }

    protected virtual void CustomLateUpdate()
    {
    }
}
