using KnifeOrbit.Platform;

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

    protected override void Activated()
    {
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
