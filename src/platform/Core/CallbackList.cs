namespace KnifeOrbit.Platform.Core;

/// <summary>
/// A multicast list of callbacks without arguments. Subscribe appends, unsubscribe removes the last matching
/// entry, invoke calls all in the order of subscription; callbacks added or removed while it runs take effect
/// from the next invocation. Invoking never allocates.
/// </summary>
public sealed class CallbackList
{
    private Action[] callbacks = [];

    public CallbackList()
    {
    }

    public CallbackList(Action first)
    {
        callbacks = [first];
    }

    public int Count => callbacks.Length;

    public void Subscribe(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var next = new Action[callbacks.Length + 1];
        callbacks.CopyTo(next, 0);
        next[^1] = callback;
        callbacks = next;
    }

    public void Unsubscribe(Action callback)
    {
        var index = Array.LastIndexOf(callbacks, callback);
        if (index < 0)
        {
            return;
        }

        var next = new Action[callbacks.Length - 1];
        Array.Copy(callbacks, 0, next, 0, index);
        Array.Copy(callbacks, index + 1, next, index, callbacks.Length - index - 1);
        callbacks = next;
    }

    public void Invoke()
    {
        var snapshot = callbacks;
        for (var i = 0; i < snapshot.Length; i++)
        {
            snapshot[i]();
        }
    }
}
