/*
 * Holds one value source per element and builds a new collection from them on every Create call,
 * passing the same scope to each element in file order. Nothing built is kept here, so changing
 * one result cannot alter the next.
 */
using System.Collections;

namespace KnifeOrbit.Platform.Content;

/// <summary>A list or array; each user gets its own.</summary>
internal sealed class ListValue : ValueSource
{
    private readonly Type collectionType;
    private readonly Type elementType;
    private readonly ValueSource[] items;

    public ListValue(Type collectionType, Type elementType, ValueSource[] items)
    {
        this.collectionType = collectionType;
        this.elementType = elementType;
        this.items = items;
    }

    public override object? Create(BuildScope scope)
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (var i = 0; i < items.Length; i++)
            {
                array.SetValue(items[i].Create(scope), i);
            }

            return array;
        }

        // An interface such as IReadOnlyList cannot be instantiated, so a List of the element type
        // stands in; a concrete type needs a parameterless constructor and IList.
        var listType = collectionType.IsInterface ? typeof(List<>).MakeGenericType(elementType) : collectionType;
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items)
        {
            list.Add(item.Create(scope));
        }

        return list;
    }
}
