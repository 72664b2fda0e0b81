using System.Numerics;

namespace KnifeOrbit.Platform.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and the ordered
/// children. World values are cached: a change marks the subtree stale (the descendants of a stale transform
/// are always stale too, so marking stops at the first stale one), and a read recomputes the stale part of the
/// chain above it once.
/// </summary>
public sealed class Transform
{
    // Most objects have no children: the list is made with the first one (or the room asked for), and an
    // object without one reads this shared empty list, which nothing adds to.
    private static readonly List<Transform> none = [];
    private List<Transform>? children;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool stale = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        Object = owner;
    }

    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children?.Count ?? 0;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Setting what is already there (an enemy facing a player who stands still) keeps the cache.
            if (localPosition != value)
            {
                localPosition = value;
                MarkStale();
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (localRotation != normalized)
            {
                localRotation = normalized;
                MarkStale();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale != value)
            {
                localScale = value;
                MarkStale();
            }
        }
    }

    /// <summary>Local rotation as Euler degrees [x, y, z], applied z first, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldPosition;
        }

        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }

        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>Product of the local scales up the hierarchy (rotation-free approximation).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return worldScale;
        }
    }

    /// <summary>Changes each time the world placement is recomputed after a change above or at this transform;
    /// equal values mean nothing has moved it since.</summary>
    internal int WorldVersion { get; private set; }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                Matrix4x4.CreateTranslation(localPosition);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    public Transform GetChild(int index) => (children ?? none)[index];

    /// <summary>Makes room for <paramref name="count"/> children, so that taking that many in play grows nothing.</summary>
    public void ReserveChildren(int count) => (children ??= new List<Transform>(count)).EnsureCapacity(count);

    /// <summary>Makes the list of children with room for exactly <paramref name="count"/>, if it is not made yet.</summary>
    internal void SizeChildren(int count)
    {
        if (count > 0)
        {
            children ??= new List<Transform>(count);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return Vector3.Transform(local * worldScale, worldRotation) + worldPosition;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        return Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation)) / worldScale;
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so that its +Z axis points at the target, world up as up.</summary>
    public void LookAt(Vector3 target) => Rotation = MathUtil.LookRotation(target - Position);

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.FromEuler(eulerDegrees);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Finds a descendant by a slash-separated path of child names, such as "Body/Head".</summary>
    public Transform? Find(string path)
    {
        // The path is walked part by part between its slashes, without cutting it into new strings.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var child in current.ChildList)
            {
                if (part.SequenceEqual(child.Object.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
            if (slash < 0)
            {
                return current;
            }

            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Moves this object under another parent (or to the root), keeping its world placement if asked.</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant.");
            }
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        Parent?.children?.Remove(this);
        Parent = parent;
        AddTo(parent);
        stale = false;
        MarkStale();
        if (keepWorldPlacement)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = scale / parentScale;
        }

        Object.OnParentChanged();
    }

    internal void DetachFromParent()
    {
        Parent?.children?.Remove(this);
        Parent = null;
        stale = false;
        MarkStale();
    }

    private void MarkStale()
    {
        if (stale)
        {
            return;
        }

        stale = true;
        var list = ChildList;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].MarkStale();
        }
    }

    private void Refresh()
    {
        if (!stale)
        {
            return;
        }

        if (Parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            var parent = Parent;
            parent.Refresh();
            worldPosition = Vector3.Transform(localPosition * parent.worldScale, parent.worldRotation) + parent.worldPosition;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldScale = parent.worldScale * localScale;
        }

        WorldVersion++;
        stale = false;
    }

    internal List<Transform> ChildList => children ?? none;

    /// <summary>Joins the parent's children; a live parent's list is the scene's, not this object's, and grows apart.</summary>
    private void AddTo(Transform? parent)
    {
        if (parent is null)
        {
            return;
        }

        var ledger = parent.Object.State == LifeState.New ? null : Object.Runtime.Ledger;
        ledger?.Open();
        (parent.children ??= []).Add(this);
        ledger?.CloseApart();
    }
}
