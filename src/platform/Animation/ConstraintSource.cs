namespace KnifeOrbit.Platform.Animation;

/// <summary>One source of a constraint: the object to follow and how much it counts.</summary>
public sealed class ConstraintSource
{
    [Setting]
    private SceneObject? source;

    [Setting]
    private float weight = 1f;

    public ConstraintSource()
    {
    }

    public ConstraintSource(SceneObject? source, float weight)
    {
        this.source = source;
        this.weight = weight;
    }

    public SceneObject? Source
    {
        get => source;
        set => source = value;
    }

    public float Weight
    {
        get => weight;
        set => weight = value;
    }
}
