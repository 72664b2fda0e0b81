namespace KnifeOrbit.Game.Pooling;

/// <summary>A data-only component of the pooler demo: a list of records and an array of object references.</summary>
public sealed class SomeClass : Component
{
    [Setting]
    public List<SomeData> someDataList = [];

    [Setting]
    public SceneObject[] someObjects = [];
}
