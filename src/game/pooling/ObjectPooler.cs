using System.Numerics;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Game.Pooling;

/// <summary>
/// Named pools of reusable objects that grow on demand, and pool groups for random draws. Missing tags are
/// logged and then fail as missing keys, so the caller's step ends without half-done work. What content must
/// hold for the pooler, and what a spawning component needs of it, is checked at load (ObjectPooler.Checks.cs).
/// </summary>
public sealed partial class ObjectPooler : Singleton<ObjectPooler>, ICheckedSettings, ITemplateCheck
{
    /// <summary>Idle objects a pool's queue has room for from the start; a queue holding more grows.</summary>
    private const int QueueRoom = 64;

    /// <summary>Instances a pool's holder has room for as its children from the start.</summary>
    private const int HolderRoom = 16;

    [Setting]
    public List<Pool>? pools = [];

    [Setting]
    public List<PoolGroup>? poolGroups = [];

    /// <summary>The largest weight of a pool in a group; the group's weights are summed in an int.</summary>
    public const int MaxWeight = 1_000_000;

    /// <summary>
    /// Filled from the lists at registration; a pool or group added to a list afterwards cannot be
    /// spawned until registration runs again.
    /// </summary>
    private Dictionary<string, Pool> poolsDictionary = [];
    private Dictionary<string, PoolGroup> poolGroupsDictionary = [];
    private Dictionary<string, List<string>> groupTagToHisPoolTagsDictionary = [];

    public SceneObject SpawnObject(string poolTag)
    {
        TryFindPoolTag(poolTag);
        var pool = poolsDictionary[poolTag];
        SceneObject instance;
        if (pool.poolQueue.Count == 0)
        {
            var holder = Exists(pool.parent) ? pool.parent : MakeHolder(pool, poolTag);
            var template = pool.template ?? throw new InvalidOperationException($"The pool '{poolTag}' has no template.");
            instance = Instantiate(template, holder.Transform);
        }
        else
        {
            instance = pool.poolQueue.Dequeue();
            instance.SetActive(true);
        }

        if (pool.autoReturn)
        {
            DelayedReturnObject(instance, poolTag, pool.autoReturnDelay);
        }

        return instance;
    }

    /// <summary>The holder is made for the template's instances, with room for the children a level has out at once.</summary>
    private SceneObject MakeHolder(Pool pool, string poolTag)
    {
        using var charge = pool.template is null ? default : LedgerCharge.To(Runtime, pool.template);
        var holder = Runtime.CreateObject(poolTag + "Pool");
        holder.Transform.SetParent(Transform, keepWorldPlacement: true);
        holder.Transform.ReserveChildren(HolderRoom);
        pool.parent = holder;
        return holder;
    }

    /// <summary>
    /// The object is already active when it is moved to the position.
    /// </summary>
    public SceneObject SpawnObject(string poolTag, Vector3 position)
    {
        var instance = SpawnObject(poolTag);
        instance.Transform.Position = position;
        return instance;
    }

    public SceneObject SpawnObject(string poolTag, Vector3 position, Quaternion rotation)
    {
        var instance = SpawnObject(poolTag, position);
        instance.Transform.Rotation = rotation;
        return instance;
    }

    public SceneObject SpawnRandomObject(string groupTag)
    {
        TryFindGroupTag(groupTag);
        var tags = groupTagToHisPoolTagsDictionary[groupTag];
        // Draws evenly among the members and ignores their weights; SpawnWeightedRandomObject is
        // the one that uses them.
        var index = Random.Range(0, tags.Count);
        return SpawnObject(tags[index]);
    }

    public SceneObject SpawnRandomObject(string groupTag, Vector3 position)
    {
        var instance = SpawnRandomObject(groupTag);
        instance.Transform.Position = position;
        return instance;
    }

    public SceneObject SpawnRandomObject(string groupTag, Vector3 position, Quaternion rotation)
    {
        var instance = SpawnRandomObject(groupTag, position);
        instance.Transform.Rotation = rotation;
        return instance;
    }

    public SceneObject? SpawnWeightedRandomObject(string groupTag)
    {
        TryFindGroupTag(groupTag);
        var group = poolGroupsDictionary[groupTag];
        // The loop walks the members, taking each passed weight off r, and stops at the first
        // weight that covers what is left. With weights 2 and 3 and r = 4, the first is too small,
        // r becomes 2, and the second is chosen.
        var r = Random.Range(0, group.totalWeight + 1);
        foreach (var member in group.poolsInGroup)
        {
            if (member.weight >= r)
            {
                return SpawnObject(member.pool!.poolTag);
            }

            r -= member.weight;
        }

        // An empty group ends here. A group with members does not, as long as no weight is
        // negative or changed since registration, because r starts no higher than their sum.
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Return null with {0} weight. Maybe weight are not assigned.", r));
        return null;
    }

    /// <summary>
    /// Pass the tag the object was spawned by: it joins that pool's queue and will be handed out
    /// under that tag.
    /// </summary>
    public void ReturnObject(SceneObject toReturn, string poolTag)
    {
        TryFindPoolTag(poolTag);
        var queue = poolsDictionary[poolTag].poolQueue;
        // A second return of an idle object is ignored. Queued twice, it would be handed to two
        // callers at once. The search goes through the whole queue, so its cost grows with the
        // number of idle objects.
        if (queue.Contains(toReturn))
        {
            return;
        }

        toReturn.SetActive(false);
        queue.Enqueue(toReturn);
    }

    public void DelayedReturnObject(SceneObject toReturn, string poolTag, float delay)
    {
        TryFindPoolTag(poolTag);
        StartRoutineAfter(delay, (Pooler: this, Object: toReturn, Tag: poolTag), static s => s.Pooler.ReturnObject(s.Object, s.Tag));
    }

    /// <summary>Makes ahead what <paramref name="count"/> more delayed returns running at once need.</summary>
    public void ReserveDelayedReturns(int count) => ReserveRoutinesAfter<(ObjectPooler, SceneObject, string)>(count);

    /// <summary>Adds pools that groups name but the pool list lacks, warning about each.</summary>
    public void TryResolveUnassignedPools()
    {
        // Only the list changes here, so this has to run before registration for the added pools
        // to become spawnable. Pools are compared by reference, not by tag.
        if (pools is null || poolGroups is null)
        {
            return;
        }

        foreach (var group in poolGroups)
        {
            foreach (var member in group.poolsInGroup)
            {
                if (member.pool is not null && !pools.Contains(member.pool))
                {
                    Log.Warning("There is " + member.pool.poolTag + " pool in " + group.groupTag + " pool group, but not in Pools! Added automatically.");
                    pools.Add(member.pool);
                }
            }
        }
    }

    protected override void Created() => InitializePooler();

    /// <summary>The tag a pool goes by once the pooler registers it.</summary>
    private static string? TagOf(Pool pool) => pool.nameAsTag && pool.template is not null ? pool.template.Name : pool.poolTag;

    private void InitializePooler()
    {
        // Pools go first because this step may replace a pool's tag with its template's name, and
        // the groups then copy the tags. A pool tagged "a" with a template named "Cube" must
        // already be "Cube" when its group reads it.
        InitializeSingleObjectPools();
        InitializeObjectPoolGroups();
    }

    private void InitializeSingleObjectPools()
    {
        poolsDictionary = [];
        foreach (var pool in pools ?? [])
        {
            pool.poolQueue = new Queue<SceneObject>(QueueRoom);
            if (pool.nameAsTag && pool.template is not null)
            {
                pool.poolTag = pool.template.Name;
            }

            poolsDictionary.Add(pool.poolTag, pool);
        }
    }

    private void InitializeObjectPoolGroups()
    {
        poolGroupsDictionary = [];
        groupTagToHisPoolTagsDictionary = [];
        foreach (var group in poolGroups ?? [])
        {
            // The total is fixed here; weights edited later do not change the range of the
            // weighted draw.
            group.CalculateTotalWeight();
            poolGroupsDictionary.Add(group.groupTag, group);
            var tags = new List<string>(group.poolsInGroup.Count);
            foreach (var member in group.poolsInGroup)
            {
                tags.Add(member.pool?.poolTag ?? string.Empty);
            }

            groupTagToHisPoolTagsDictionary.Add(group.groupTag, tags);
        }
    }

    /// <summary>
    /// Only logs; the caller's own dictionary lookup is what throws and stops the step.
    /// </summary>
    private void TryFindPoolTag(string poolTag)
    {
        if (!poolsDictionary.ContainsKey(poolTag))
        {
            Log.Error("Threse is no pool with pooltag == " + poolTag);
        }
    }

    private void TryFindGroupTag(string groupTag)
    {
        // One lookup stands for both group dictionaries, since registration gives them the same
        // keys.
        if (!groupTagToHisPoolTagsDictionary.ContainsKey(groupTag))
        {
            Log.Error("Threse is no poolgroup with grouptag == " + groupTag);
        }
    }
}
