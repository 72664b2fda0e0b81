using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace KnifeOrbit.Platform.Physics;

/// <summary>
/// Room made ahead in Jitter2's own collections, so that the world does not grow them in the middle of play:
/// each body's sets of contacts, connections and constraints (made empty, and grown at a body's first contact
/// or joint), and the world's spare contact records and islands (made when more are in use than ever before).
/// The room changes no order: a set's entries keep the order they were added in whatever its capacity, and a
/// record or island taken from the spares is the same as a new one. Jitter2 2.13 keeps these internal; should
/// a later version name them otherwise, the room is simply not made (a missing member is met once, then left).
/// </summary>
internal static class JitterReserve
{
    /// <summary>Contacts and connections a moving body has room for: more than most ever have at once.</summary>
    private const int BodyRoom = 4;

    /// <summary>Contacts a fixed body (a piece of ground, a wall) has room for: what lands and lies on it.</summary>
    private const int FixedRoom = 64;

    /// <summary>Bodies a spare island has room for (a ragdoll's limbs join one island as it falls).</summary>
    private const int IslandRoom = 8;

    /// <summary>Spare contact records and islands a world starts with.</summary>
    private const int WorldRoom = 256;

    /// <summary>Contacts per shard of the world's contact lookup: it is split by key into shards that each start
    /// empty and grow at their first contacts.</summary>
    private const int ShardRoom = 32;

    private static readonly FieldInfo? movedField = typeof(DynamicTree).GetField("movedProxies", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? brokenField = typeof(World).GetField("brokenArbiters", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? lookupField = typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic);

    private static bool unavailable;

    /// <summary>Makes the world's spares.</summary>
    public static void Prepare(World world)
    {
        if (unavailable)
        {
            return;
        }

        try
        {
            var arbiters = ArbiterPool(world);
            var islands = IslandPool(world);
            for (var i = 0; i < WorldRoom; i++)
            {
                arbiters.Push(NewArbiter());
                var island = NewIsland();
                Bodies(island).EnsureCapacity(IslandRoom);
                islands.Push(island);
            }

            FreeNodes(world.DynamicTree).EnsureCapacity(WorldRoom);
            DispatchArbiters(world).EnsureCapacity(WorldRoom);
            RetiredArbiters(world).EnsureCapacity(WorldRoom);
            GrowBag(Read(world, brokenField), WorldRoom);
            if (Read(Read(world, lookupField), "dictionaries") is Dictionary<ArbiterKey, Arbiter>[] shards)
            {
                foreach (var shard in shards)
                {
                    shard.EnsureCapacity(ShardRoom);
                }
            }
        }
        catch (MissingMemberException)
        {
            unavailable = true;
        }
    }

    /// <summary>Room in the tree's list of the shapes that moved in a step, for at least the given number: it is
    /// filled anew each step, and grows the first time more move at once than ever before. Returns the room
    /// made, so that the caller asks again only when it needs more (0 when the list cannot be reached).</summary>
    public static int PrepareMoves(World world, int shapes)
    {
        return unavailable ? 0 : GrowBag(Read(world.DynamicTree, movedField), shapes);
    }

    /// <summary>Makes room for the constraints a body will hold (its joints' and those of the joints hung on it),
    /// and in its list of connections for them and its contacts, which it gets when it turns dynamic.</summary>
    public static void PrepareConstraints(JitterBody body, int constraints)
    {
        if (unavailable)
        {
            return;
        }

        try
        {
            Constraints(body).EnsureCapacity(constraints);
            Connections(body).EnsureCapacity(constraints + BodyRoom);
        }
        catch (MissingMemberException)
        {
            unavailable = true;
        }
    }

    /// <summary>
    /// Grows the array under one of the library's own unordered lists (a list it fills anew each step: of the
    /// shapes moved, of the contacts broken) to a power of two of at least the given length, keeping what it
    /// holds. The list's type is the library's own, so it is reached by reflection: only while a world or a
    /// level is made, never in the frame. Returns the room the list has, or 0 if it cannot be reached.
    /// </summary>
    private static int GrowBag(object? bag, int length)
    {
        if (bag?.GetType().GetField("array", BindingFlags.Instance | BindingFlags.NonPublic) is not { } field ||
            field.GetValue(bag) is not Array array)
        {
            unavailable = true;
            return 0;
        }

        if (array.Length >= length)
        {
            return array.Length;
        }

        var size = Math.Max(array.Length, 4);
        while (size < length)
        {
            size *= 2;
        }

        var grown = Array.CreateInstance(array.GetType().GetElementType()!, size);
        Array.Copy(array, grown, array.Length);
        field.SetValue(bag, grown);
        return size;
    }

    private static object? Read(object? owner, FieldInfo? field) => owner is null || field is null ? null : field.GetValue(owner);

    private static object? Read(object? owner, string name) =>
        Read(owner, owner?.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic));

    /// <summary>Makes room in a new body's sets; a body held by joints gets room for their constraints too.</summary>
    public static void Prepare(JitterBody body, bool isFixed, bool jointed)
    {
        if (unavailable)
        {
            return;
        }

        try
        {
            Contacts(body).EnsureCapacity(isFixed ? FixedRoom : BodyRoom);
            Connections(body).EnsureCapacity(BodyRoom);
            if (jointed)
            {
                Constraints(body).EnsureCapacity(BodyRoom);
            }

            // A body's own island gathers the bodies joined to it or lying on it.
            if (Island(body) is { } island)
            {
                Bodies(island).EnsureCapacity(IslandRoom);
            }
        }
        catch (MissingMemberException)
        {
            unavailable = true;
        }
    }

    /// <summary>Removes every contact of the body from the world, in the order the body holds them; false if
    /// its contacts cannot be reached.</summary>
    public static bool RemoveContacts(JitterBody body)
    {
        if (unavailable)
        {
            return false;
        }

        try
        {
            // The world takes each contact out of the set being walked, which the set allows.
            foreach (var arbiter in Contacts(body))
            {
                body.World.Remove(arbiter);
            }

            return true;
        }
        catch (MissingMemberException)
        {
            unavailable = true;
            return false;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(JitterBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JitterBody> Connections(JitterBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    private static extern ref HashSet<Constraint> Constraints(JitterBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern Arbiter NewArbiter();

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodes(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> DispatchArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    private static extern ref List<Arbiter> RetiredArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern Island NewIsland();

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIsland")]
    private static extern ref Island? Island(JitterBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JitterBody> Bodies(Island island);
}
