using System.Runtime.InteropServices;

namespace KnifeOrbit.Platform.Core;

/// <summary>
/// The scene's live objects and components in the order they were made, the lists of the components each
/// per-frame moment walks, and the queries over them. Destroyed entries stay until <see cref="Compact"/>, so a
/// walk that destroys can go on forwards.
/// </summary>
public sealed class ObjectRegistry
{
    private const int TypeRoom = 256;

    /// <summary>Components of one type that play may add to a level without growing the type's list.</summary>
    private const int TypeLiveRoom = 16;

    private readonly List<SceneObject> objects = [];
    private readonly List<Component> components = [];
    private readonly List<Component> everyFrame = [];
    private readonly List<Component> everyPhysicsStep = [];
    private readonly List<Component> afterEveryFrame = [];
    private readonly List<Component> everyUIFrame = [];
    // The answers of the two lookups scripts make at their start, kept until something they depend on changes,
    // so that a scene of many enemies that each look for the same thing scans the scene once, not once each. A
    // component's answer depends on the components of the types that are one: each concrete type counts the
    // changes to its components (made, switched on or off), and a new concrete type makes every answer stale.
    // Each concrete type also keeps its own components in creation order, so that a lookup walks the components
    // of the types it asks for, not the whole scene's: a crowd's first frame that counts its enemies' coins, say.
    // Room for every component type a game has, so that a type first seen in play (a shot's bullet) grows none.
    private readonly Dictionary<Type, FirstOfType> firstOfType = new(TypeRoom);
    private readonly Dictionary<Type, TypeMembers> ofType = new(TypeRoom);
    private readonly List<TypeMembers> thinned = new(TypeRoom);
    private readonly Predicate<Component> forget;
    private readonly Dictionary<string, (long Version, SceneObject? Found)> firstWithTag = new(StringComparer.Ordinal);
    private long typeEpoch;
    private long tagVersion;
    private long nextCreationIndex;
    private bool dirty;
    private int waking;

    internal ObjectRegistry()
    {
        forget = Forget;
    }

    /// <summary>Live objects of the scene in the order they were made.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Live components in creation order.</summary>
    public IReadOnlyList<Component> Components => components;

    internal List<Component> EveryFrame => everyFrame;

    internal List<Component> EveryPhysicsStep => everyPhysicsStep;

    internal List<Component> AfterEveryFrame => afterEveryFrame;

    internal List<Component> EveryUIFrame => everyUIFrame;

    /// <summary>
    /// The first active component of the type, earliest created first. While a tree wakes (see
    /// <see cref="BeginWaking"/>), a component of it that is yet to hear its activation counts as active.
    /// </summary>
    public T? FindFirst<T>()
        where T : class
    {
        if (waking > 0)
        {
            // While a tree wakes the answers depend on flags not yet heard, so they are looked up afresh and not kept.
            return FirstActive(MatchingOf(typeof(T))) as T;
        }

        var known = MatchingOf(typeof(T));
        if (known.Changes == ChangesOf(known.Matching))
        {
            return known.Found as T;
        }

        known.Found = FirstActive(known);
        known.Changes = ChangesOf(known.Matching);
        return known.Found as T;
    }

    /// <summary>Adds every active component of the type, in creation order (yet to wake counting, as for <see cref="FindFirst{T}"/>).</summary>
    public void FindAll<T>(List<T> results)
        where T : class
    {
        var types = MatchingOf(typeof(T)).Matching;
        if (types.Count == 1)
        {
            var members = types[0].Live;
            for (var i = 0; i < members.Count; i++)
            {
                if (IsActive(members[i]))
                {
                    results.Add((T)(object)members[i]);
                }
            }

            return;
        }

        // Several concrete types: their lists merged by creation order.
        Span<int> at = types.Count <= 16 ? stackalloc int[types.Count] : new int[types.Count];
        at.Clear();
        while (true)
        {
            var next = -1;
            var earliest = long.MaxValue;
            for (var k = 0; k < types.Count; k++)
            {
                var members = types[k].Live;
                if (at[k] < members.Count && members[at[k]].CreationIndex < earliest)
                {
                    earliest = members[at[k]].CreationIndex;
                    next = k;
                }
            }

            if (next < 0)
            {
                return;
            }

            var c = types[next].Live[at[next]++];
            if (IsActive(c))
            {
                results.Add((T)(object)c);
            }
        }
    }

    /// <summary>The first active object with the tag (yet to wake counting, as for <see cref="FindFirst{T}"/>).</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (waking > 0)
        {
            return FindWithTagWaking(tag);
        }

        if (firstWithTag.TryGetValue(tag, out var known) && known.Version == tagVersion)
        {
            return known.Found;
        }

        SceneObject? found = null;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyed)
            {
                found = o;
                break;
            }
        }

        firstWithTag[tag] = (tagVersion, found);
        return found;
    }

    /// <summary>
    /// A tree is being activated: every object of a scene exists before the first one wakes, so until
    /// <see cref="EndWaking"/> a lookup from a waking component finds the tree's components that are to be
    /// active but have not heard it yet, as well as those that have.
    /// </summary>
    internal void BeginWaking() => waking++;

    /// <summary>
    /// Makes room, once a scene is in, for as many objects and components again as it was made with, so that
    /// what play adds to it (a shot's bullet and the parts it leaves for good) seldom grows the lists.
    /// </summary>
    internal void MakeRoomForPlay()
    {
        objects.EnsureCapacity(objects.Count * 2);
        components.EnsureCapacity(components.Count * 2);
        everyFrame.EnsureCapacity(everyFrame.Count * 2);
        everyPhysicsStep.EnsureCapacity(everyPhysicsStep.Count * 2);
        afterEveryFrame.EnsureCapacity(afterEveryFrame.Count * 2);
        foreach (var members in ofType.Values)
        {
            // A type the level holds few of at its start may come in numbers (a shot's bullet, its line).
            members.Live.EnsureCapacity(Math.Max(members.Live.Count * 2, TypeLiveRoom));
        }
    }

    internal void EndWaking() => waking--;

    /// <summary>A live object by its slash-separated path from the scene root, such as "WinPanel/NextButton".</summary>
    public SceneObject? FindByPath(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var o in objects)
        {
            if (o.Transform.Parent is null && o.Name == rootName && !o.IsDestroyed)
            {
                if (slash < 0)
                {
                    return o;
                }

                var found = o.Transform.Find(path[(slash + 1)..]);
                if (found is not null)
                {
                    return found.Object;
                }
            }
        }

        return null;
    }

    internal void Add(SceneObject o)
    {
        objects.Add(o);
        tagVersion++;
    }

    /// <summary>Notes that an object's tag or its being active in the scene changed.</summary>
    internal void ObjectChanged() => tagVersion++;

    /// <summary>Notes that a component was made or switched on or off.</summary>
    internal void ComponentChanged(Component c) => MembersOf(c.GetType()).Changes++;

    private TypeMembers MembersOf(Type type)
    {
        ref var members = ref CollectionsMarshal.GetValueRefOrAddDefault(ofType, type, out var known);
        if (!known)
        {
            members = new TypeMembers();
            typeEpoch++;
        }

        return members!;
    }

    /// <summary>The concrete types that are a <paramref name="type"/>, found again when a new one has come.</summary>
    private FirstOfType MatchingOf(Type type)
    {
        if (firstOfType.TryGetValue(type, out var known) && known.Epoch == typeEpoch)
        {
            return known;
        }

        if (known is null)
        {
            known = new FirstOfType();
            firstOfType[type] = known;
        }

        known.Matching.Clear();
        foreach (var (concrete, members) in ofType)
        {
            if (type.IsAssignableFrom(concrete))
            {
                known.Matching.Add(members);
            }
        }

        known.Epoch = typeEpoch;
        known.Changes = -1;
        known.Found = null;
        return known;
    }

    /// <summary>The earliest made active component among the types' own lists.</summary>
    private Component? FirstActive(FirstOfType known)
    {
        Component? found = null;
        foreach (var members in known.Matching)
        {
            var live = members.Live;
            for (var i = 0; i < live.Count && (found is null || live[i].CreationIndex < found.CreationIndex); i++)
            {
                if (IsActive(live[i]))
                {
                    found = live[i];
                    break;
                }
            }
        }

        return found;
    }

    private SceneObject? FindWithTagWaking(string tag)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Tag == tag && !o.IsDestroyed && (o.ActiveInHierarchy || WillBeActive(o)))
            {
                return o;
            }
        }

        return null;
    }

    private bool IsActive(Component c) =>
        c.IsActive || (waking > 0 && c.State == LifeState.Live && c.Enabled && WillBeActive(c.Object));

    /// <summary>By the flags alone: in the scene, and its own flag and every ancestor's set.</summary>
    private static bool WillBeActive(SceneObject o)
    {
        for (var at = o; at is not null; at = at.Transform.Parent?.Object)
        {
            if (!at.IsInScene || !at.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Numbers a component that is being created and enters it in the walks of the moments it has.</summary>
    internal void Add(Component c)
    {
        c.CreationIndex = nextCreationIndex++;
        components.Add(c);
        var members = MembersOf(c.GetType());
        members.Live.Add(c);
        members.Changes++;
        var moments = MomentTable.Of(c.GetType());
        c.Moments = moments;
        c.Object.ComponentMoments |= moments;
        if ((moments & Moments.EveryFrame) != 0)
        {
            everyFrame.Add(c);
        }

        if ((moments & Moments.EveryPhysicsStep) != 0)
        {
            everyPhysicsStep.Add(c);
        }

        if ((moments & Moments.AfterEveryFrame) != 0)
        {
            afterEveryFrame.Add(c);
        }

        if ((moments & Moments.EveryUIFrame) != 0)
        {
            everyUIFrame.Add(c);
        }
    }

    /// <summary>Notes that an entry was destroyed, for the next <see cref="Compact"/>.</summary>
    internal void MarkDirty() => dirty = true;

    /// <summary>Drops the destroyed entries from every list.</summary>
    internal void Compact()
    {
        if (!dirty)
        {
            return;
        }

        dirty = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        components.RemoveAll(forget);
        foreach (var members in thinned)
        {
            members.Live.RemoveAll(static c => c.IsDestroyed);
            members.Thinned = false;
        }

        thinned.Clear();
        everyFrame.RemoveAll(static c => c.IsDestroyed);
        everyPhysicsStep.RemoveAll(static c => c.IsDestroyed);
        afterEveryFrame.RemoveAll(static c => c.IsDestroyed);
        everyUIFrame.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>True for a destroyed component, whose type's own list is thinned out after.</summary>
    private bool Forget(Component c)
    {
        if (!c.IsDestroyed)
        {
            return false;
        }

        var members = ofType[c.GetType()];
        if (!members.Thinned)
        {
            members.Thinned = true;
            thinned.Add(members);
        }

        return true;
    }

    private static long ChangesOf(List<TypeMembers> types)
    {
        long sum = 0;
        for (var i = 0; i < types.Count; i++)
        {
            sum += types[i].Changes;
        }

        return sum;
    }

    /// <summary>The components of one concrete type, in creation order, and the count of changes to them.</summary>
    private sealed class TypeMembers
    {
        public List<Component> Live { get; } = [];

        public long Changes { get; set; }

        /// <summary>Whether a destroyed one waits to leave <see cref="Live"/> at the next compaction.</summary>
        public bool Thinned { get; set; }
    }

    private sealed class FirstOfType
    {
        // Room for the concrete types of a lookup (an enemy's few kinds), found anew when a new type comes in play.
        public List<TypeMembers> Matching { get; } = new(8);

        public long Epoch { get; set; }

        public long Changes { get; set; }

        public Component? Found { get; set; }
    }
}
