/*
 * Holds the subscribers for one message type in an array that is replaced, never edited, on each
 * change, so Invoke can finish walking the array it started with while a callback subscribes or
 * unsubscribes.
 */
namespace KnifeOrbit.Platform.Core;

/// <summary>A multicast list of callbacks with one message argument; the same rules as <see cref="CallbackList"/>.</summary>
public sealed class CallbackList<T>
{
    private Action<T>[] callbacks = [];

    public int Count => callbacks.Length;

    public void Subscribe(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var next = new Action<T>[callbacks.Length + 1];
        callbacks.CopyTo(next, 0);
        next[^1] = callback;
        callbacks = next;
    }

    public void Unsubscribe(Action<T> callback)
    {
        // Delegates compare by target and method, so passing the same method again matches; an
        // unknown callback changes nothing.
        var index = Array.LastIndexOf(callbacks, callback);
        if (index < 0)
        {
            return;
        }

        var next = new Action<T>[callbacks.Length - 1];
        Array.Copy(callbacks, 0, next, 0, index);
        Array.Copy(callbacks, index + 1, next, index, callbacks.Length - index - 1);
        callbacks = next;
    }

    public void Invoke(T message)
    {
        var snapshot = callbacks;
        for (var i = 0; i < snapshot.Length; i++)
        {
            snapshot[i](message);
        }
    }
}
