namespace KnifeOrbit.Platform.Core;

/// <summary>
/// A node of the scene: name, tag, layer, its own active flag, a transform and an ordered list of components.
/// It is active in the scene when its own flag and every ancestor's flag are set.
/// </summary>
public sealed class SceneObject : SceneEntity
{
    private readonly List<Component> components = [];
    private string name;
    private bool activeSelf = true;
    private int layer;
    private string tag = "Untagged";

    /// <summary>Makes an object that is not yet part of the scene; <see cref="Runtime.Spawn(SceneObject)"/> brings it to life.</summary>
    public SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        this.name = name;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }

    /// <summary>Every moment that a component made on this object has had (one removed since may still count),
    /// so that a pass over the object's components for a moment none of them has can be skipped.</summary>
    internal Moments ComponentMoments { get; set; }

    public Transform Transform { get; }

    public string Name
    {
        get => name;
        set => name = value;
    }

    public string Tag
    {
        get => tag;
        set
        {
            tag = value;
            Runtime.Registry.ObjectChanged();
        }
    }

    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and <= 31
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object's own flag and every ancestor's are set, and the object lives in the scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => components;

    public override string DisplayName => name;

    /// <summary>Slash-separated names from the root, used in messages.</summary>
    public string Path => Transform.Parent is null ? name : $"{Transform.Parent.Object.Path}/{name}";

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RefreshActivation();
    }

    /// <summary>Adds a component; on a live object it is created and activated at once.</summary>
    /// <summary>Makes room for exactly <paramref name="count"/> components, if the object has less room.</summary>
    internal void SizeComponents(int count)
    {
        if (components.Capacity < count)
        {
            components.Capacity = count;
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var ledger = State == LifeState.New ? null : Runtime.Ledger;
        if (ledger is null)
        {
            return (T)AddComponent(new T());
        }

        ledger.Open();
        try
        {
            return (T)AddComponent(new T());
        }
        finally
        {
            ledger.CloseFor(this, LedgerChargeKind.Component);
        }
    }

    public Component AddComponent(Component component)
    {
        ThrowIfDestroyed();
        var ledger = State == LifeState.New ? null : Runtime.Ledger;
        if (ledger is null)
        {
            Add(component);
            return component;
        }

        ledger.Open();
        try
        {
            Add(component);
        }
        finally
        {
            ledger.CloseFor(this, LedgerChargeKind.Component);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        ThrowIfDestroyed();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ThrowIfDestroyed();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        ThrowIfDestroyed();
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ThrowIfDestroyed();
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            child.Object.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        ThrowIfDestroyed();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Object.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void OnParentChanged()
    {
        if (State != LifeState.New)
        {
            RefreshActivation();
        }
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    /// <summary>Recomputes the hierarchy flag of this subtree and tells components whose state changed.</summary>
    internal void RefreshActivation()
    {
        var parentActive = Transform.Parent is null || Transform.Parent.Object.ActiveInHierarchy;
        var now = IsInScene && activeSelf && parentActive;
        var was = ActiveInHierarchy;
        ActiveInHierarchy = now;
        if (was != now)
        {
            Runtime.Registry.ObjectChanged();
        }

        if (was && !now)
        {
            Runtime.Routines.StopAllOf(this);
        }

        for (var i = 0; i < components.Count; i++)
        {
            components[i].RefreshActivation();
        }

        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Object.RefreshActivation();
        }
    }

    private void Add(Component component)
    {
        component.Attach(this);
        components.Add(component);
        if (State != LifeState.New)
        {
            Runtime.Lifecycle.Create(component);
            component.RefreshActivation();
        }
    }
}
