/*
 * Detects changes in one member by comparing each value the getter returns with the one kept from
 * the read before.
 */
namespace KnifeOrbit.App;

/// <summary>A reader of a member of type <typeparamref name="T"/>; values are compared without boxing.</summary>
internal sealed class TypedWatchReader<T> : WatchReader
{
    private readonly Func<object, T> getter;
    private T? last;
    private bool hasValue;

    public TypedWatchReader(Type sourceType, Func<object, T> getter)
        : base(sourceType)
    {
        this.getter = getter;
    }

    public override bool Read(object source)
    {
        var value = getter(source);
        // Without hasValue, a first value equal to the type's default, such as 0 or null, would
        // pass as unchanged.
        var changed = !hasValue || !EqualityComparer<T>.Default.Equals(value, last);
        last = value;
        hasValue = true;
        return changed;
    }

    public override string Json() => JsonValue.Of(last);

    public override void TakeOver(WatchReader? previous)
    {
        // A last value of another type cannot be compared, so this reader then stays empty and its
        // first read reports a change.
        if (previous is TypedWatchReader<T> same)
        {
            last = same.last;
            hasValue = same.hasValue;
        }
    }
}
