using System.Linq.Expressions;
using System.Reflection;

namespace KnifeOrbit.App;

/// <summary>Reads one member of one type through a getter compiled once, and keeps the last value read.</summary>
internal abstract class WatchReader
{
    protected WatchReader(Type sourceType)
    {
        SourceType = sourceType;
    }

    public Type SourceType { get; }

    public static WatchReader For(Type type, MemberInfo member)
    {
        var valueType = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
        var readerType = typeof(TypedWatchReader<>).MakeGenericType(valueType);
        var source = Expression.Parameter(typeof(object), "source");
        var access = Expression.MakeMemberAccess(Expression.Convert(source, type), member);
        var getter = Expression.Lambda(typeof(Func<,>).MakeGenericType(typeof(object), valueType), access, source).Compile();
        return (WatchReader)Activator.CreateInstance(readerType, type, getter)!;
    }

    /// <summary>Reads the member; true when the value differs from the last one read.</summary>
    public abstract bool Read(object source);

    /// <summary>The last value read, as JSON.</summary>
    public abstract string Json();

    /// <summary>Continues from another reader's last value, so that rebinding to a new type reports no false change.</summary>
    public abstract void TakeOver(WatchReader? previous);
}
