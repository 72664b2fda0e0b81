using KnifeOrbit.Game.Framework;

namespace KnifeOrbit.Game.Tests.Framework;

/// <summary>A dispatched component that counts its calls and can run an action inside its update.</summary>
public sealed class Counter : MonoCached
{
    public int Updates { get; private set; }

    public int FixedUpdates { get; private set; }

    public int LateUpdates { get; private set; }

    public Action<Counter>? During { get; set; }

    protected override void CustomUpdate()
    {
        Updates++;
        During?.Invoke(this);
    }

    protected override void CustomFixedUpdate() => FixedUpdates++;

    protected override void CustomLateUpdate() => LateUpdates++;
}
