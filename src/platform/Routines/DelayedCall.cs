using System.Collections;

namespace KnifeOrbit.Platform.Routines;

/// <summary>
/// The steps of a routine that waits some seconds of game time, then calls an action with a state: what an
/// iterator yielding one <see cref="WaitForSeconds"/> does, as an object that is its own wait and goes back to
/// its pool once the call is made, so that the next such routine allocates nothing.
/// </summary>
internal sealed class DelayedCall<T> : IEnumerator, IWait
{
    private readonly Stack<DelayedCall<T>> pool;
    private T state = default!;
    private Action<T>? then;
    private double seconds;
    private bool waited;

    public DelayedCall(Stack<DelayedCall<T>> pool)
    {
        this.pool = pool;
    }

    public object Current => this;

    public WaitKind Kind => WaitKind.Seconds;

    public double Seconds => seconds;

    public void Set(double seconds, T state, Action<T> then)
    {
        this.seconds = seconds;
        this.state = state;
        this.then = then;
        waited = false;
    }

    public bool MoveNext()
    {
        if (!waited)
        {
            waited = true;
            return true;
        }

        var (s, call) = (state, then!);
        state = default!;
        then = null;

        // Back in the pool only after the call: a routine of the same kind started by the call takes another.
        // A call that fails leaves this one to the collector.
        call(s);
        pool.Push(this);
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
