namespace KnifeOrbit.Game.Pooling;

/// <summary>A pool definition: a stored asset shared by every pooler and group that lists it.</summary>
public sealed class Pool
{
    [Setting]
    public ObjectTemplate? template;

    [Setting]
    public bool nameAsTag = true;

    [Setting]
    public string poolTag = "";

    [Setting]
    public bool autoReturn;

    [Setting]
    public float autoReturnDelay = 1.0f;

    /// <summary>Idle instances, oldest returned first; a new queue each time a pooler registers the pool.</summary>
    public Queue<SceneObject> poolQueue = new();

    /// <summary>The holder object new instances are made under; absent until the first one is needed.</summary>
    public SceneObject? parent;
}
