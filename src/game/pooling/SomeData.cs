namespace KnifeOrbit.Game.Pooling;

/// <summary>A data-only record of the pooler demo, showing nested settings in level data.</summary>
public sealed class SomeData
{
    [Setting]
    public int someInt;

    [Setting]
    public SceneObject? someObject;

    [Setting]
    public SomeType someType;
}
