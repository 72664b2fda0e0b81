using System.Numerics;

namespace KnifeOrbit.Desktop;

/// <summary>The instances of one mesh kind gathered for one draw; the array keeps its size between frames.</summary>
internal sealed class InstanceBatch
{
    private Matrix4x4[] items = new Matrix4x4[16];

    public int Count { get; private set; }

    public Matrix4x4[] Items => items;

    public void Add(in Matrix4x4 instance)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = instance;
    }

    public void Clear() => Count = 0;
}
