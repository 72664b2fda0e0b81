using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Game.Pooling;

/// <summary>The pooler's checks at load: its own pools and groups, their templates, and what spawners need of it.</summary>
public sealed partial class ObjectPooler
{
    /// <summary>
    /// For a component that spawns from the scene's pooler: what a built scene lacks for the pools and groups
    /// it spawns from, or null.
    /// </summary>
    /// <param name="makes">A component the objects of the pools must hold on their root, if any.</param>
    public static string? MissingFrom(BuiltScene scene, IEnumerable<string> poolTags, IEnumerable<string>? groupTags = null, Type? makes = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(poolTags);
        if (MissingFrom(scene) is { } missing)
        {
            return missing;
        }

        var pooler = scene.FindFirst<ObjectPooler>()!;
        foreach (var tag in poolTags)
        {
            var pool = FindPool(scene, tag);
            if (pool is null)
            {
                return $"spawns from the pool '{tag}', which the ObjectPooler on '{pooler.Object.Path}' does not have";
            }

            if (makes is not null && pool.template is ContentTemplate t && !t.RootHas(makes))
            {
                return $"spawns from the pool '{tag}', whose template ({t.File}) makes objects without a {makes.Name}";
            }
        }

        foreach (var tag in groupTags ?? [])
        {
            if (!(pooler.poolGroups ?? []).Any(g => g?.groupTag == tag))
            {
                return $"spawns from the pool group '{tag}', which the ObjectPooler on '{pooler.Object.Path}' does not have";
            }
        }

        return null;
    }

    /// <summary>The pool of the built scene's pooler that goes by the tag, or null.</summary>
    public static Pool? FindPool(BuiltScene scene, string poolTag)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return (scene.FindFirst<ObjectPooler>()?.pools ?? []).FirstOrDefault(p => p is not null && TagOf(p) == poolTag);
    }

    /// <summary>
    /// Refuses a pool or member that names no template, no tag or a weight the sum cannot hold. Two pools or two
    /// groups under one tag, a group without members and a member whose pool the list lacks all play as the
    /// pooler's failure handling says (registration stops at the second tag, a draw spawns nothing or fails as a
    /// tag that names no pool), so those are warnings.
    /// </summary>
    public void CheckSettings(SceneCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        var tags = new HashSet<string>(StringComparer.Ordinal);
        foreach (var pool in pools ?? [])
        {
            check.Refuse(this, PoolProblem(pool));
            var tag = TagOf(pool)!;
            if (!tags.Add(tag))
            {
                check.Warn(this, $"two pools have the tag '{tag}': registration stops at the second, and the pools after it and every group stay unregistered");
            }
        }

        var groups = new HashSet<string>(StringComparer.Ordinal);
        foreach (var group in poolGroups ?? [])
        {
            check.Refuse(this, GroupProblem(group));
            if (!groups.Add(group.groupTag))
            {
                check.Warn(this, $"two pool groups have the tag '{group.groupTag}': registration stops at the second, and the groups after it stay unregistered");
            }

            if (group.poolsInGroup.Count == 0)
            {
                check.Warn(this, $"the pool group '{group.groupTag}' has no pools to draw from: a draw from it spawns nothing");
            }

            // A group draws by tag from the pooler's own pools.
            if (group.poolsInGroup.FirstOrDefault(m => !tags.Contains(TagOf(m.pool!)!)) is { } stray)
            {
                check.Warn(this, $"the pool group '{group.groupTag}' draws from the pool '{TagOf(stray.pool!)}', which is not among the pools: that draw fails as a tag that names no pool");
            }
        }
    }

    /// <summary>Refuses a pool's template that holds what the scene places once (<see cref="IScenePlaced"/>).</summary>
    public void CheckTemplate(SceneCheck check, ContentTemplate template, SceneObject instance)
    {
        ArgumentNullException.ThrowIfNull(check);
        ArgumentNullException.ThrowIfNull(instance);
        var placed = new List<IScenePlaced>();
        instance.GetComponentsInChildren(placed, includeInactive: true);
        if (placed.FirstOrDefault() is Component c)
        {
            check.Refuse(c, "belongs where the scene places it, and a pool's objects are made again and again and switched off on their return");
        }
    }

    private static string? PoolProblem(Pool? pool) =>
        pool is null ? "a pool of the list is null"
        : pool.template is null ? $"the pool '{pool.poolTag}' has no template"
        : TagOf(pool) is null ? "a pool has no tag"
        : null;

    private static string? GroupProblem(PoolGroup? group) =>
        group?.groupTag is null ? "a pool group is null or has no tag"
        : group.poolsInGroup is null ? $"the pool group '{group.groupTag}' has no list of pools"
        : group.poolsInGroup.Any(m => m?.pool?.template is null) ? $"the pool group '{group.groupTag}' has a member without a pool or a template"
        : group.poolsInGroup.FirstOrDefault(m => m.weight is < 0 or > MaxWeight) is { } heavy
            ? $"the pool group '{group.groupTag}' gives a pool the weight {heavy.weight}, which is not from 0 to {MaxWeight}"
        : null;
}
