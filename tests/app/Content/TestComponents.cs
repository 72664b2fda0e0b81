using System.Numerics;

namespace KnifeOrbit.App.Tests.Content;

public enum Mode
{
    Walk,
    Run,
}

/// <summary>Values out of their names' order, and one below zero, so that a value read for a name is the name's own.</summary>
public enum Gait
{
    Crawl = 5,
    Walk = 1,
    Sprint = -2,
    Amble = Walk,
}

public sealed class Strider : Component
{
    [Setting]
    public Gait gait = Gait.Crawl;
}

public sealed class Mover : Component
{
    [Setting]
    private float speed = 1.5f;

    [Setting]
    public int count;

    [Setting]
    public Vector3 offset;

    [Setting]
    public Quaternion turn = Quaternion.Identity;

    [Setting]
    public Mode mode;

    [Setting]
    public Rgba color = Rgba.White;

    [Setting]
    public string label = "";

    [Setting]
    public int[] steps = [];

    public float notASetting;

    public float Speed => speed;
}

public abstract class Shape : Component
{
    [Setting]
    protected float radius = 0.5f;

    public float Radius => radius;
}

public sealed class Ball : Shape
{
    [Setting]
    public bool bouncy;
}

public sealed class Linker : Component
{
    [Setting]
    public SceneObject? target;

    [Setting]
    public Mover? mover;

    [Setting]
    public Transform? child;

    [Setting]
    public List<SceneObject> many = [];

    [Setting]
    public ObjectTemplate? template;

    [Setting]
    public Definition? definition;

    [Setting]
    public List<Definition> definitions = [];

    [Setting]
    public Entry? entry;

    [Setting]
    public List<Entry> entries = [];
}

/// <summary>A plain class with marked settings, used as an asset or inline.</summary>
public sealed class Definition
{
    [Setting]
    public string label = "";

    [Setting]
    public ObjectTemplate? template;

    [Setting]
    public Definition? next;

    public int uses;
}

/// <summary>A plain record without marked fields: its public fields are its settings.</summary>
public sealed class Entry
{
    public int weight;

    public Definition? definition;
}

/// <summary>Not a component: a file may not name it as a type.</summary>
public sealed class NotAComponent
{
    public int value;
}
