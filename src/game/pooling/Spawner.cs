/*
 * Runs one endless routine, started before the first frame, that spawns objects through the shared
 * ObjectPooler at random points around its own position. Each round spawns from the three pools in
 * turn, half a second apart, then draws three times from the group. CheckScene passes the same
 * tags to the scene check, so the check and the loop both read them from the fields here.
 */
using System.Collections;
using System.Numerics;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Game.Pooling;

/// <summary>Demonstrates the pooler: spawns from pools "1", "2", "3" and the group "cubes" on a loop.</summary>
public sealed class Spawner : Component, ISceneCheck
{
    private const string GroupTag = "cubes";

    private static readonly WaitForSeconds halfSecond = new(0.5);
    private static readonly WaitForSeconds oneSecond = new(1);
    private static readonly string[] poolTags = ["1", "2", "3"];

    public void CheckScene(SceneCheck check) => check.Refuse(this, ObjectPooler.MissingFrom(check.Scene, poolTags, [GroupTag]));

    protected override void BeforeFirstFrame() => StartRoutine(SpawnLoop());

    private IEnumerator SpawnLoop()
    {
        yield return halfSecond;
        while (true)
        {
            ObjectPooler.Instance.SpawnObject(poolTags[0], ScatteredPoint());
            Log.Info("Spawned concrete object 1!");
            yield return halfSecond;

            ObjectPooler.Instance.SpawnObject(poolTags[1], ScatteredPoint());
            Log.Info("Spawned concrete object 2!");
            yield return halfSecond;

            ObjectPooler.Instance.SpawnObject(poolTags[2], ScatteredPoint());
            Log.Info("Spawned concrete object 3!");
            yield return oneSecond;

            // The three draws share one frame, as nothing is yielded between them; the waits of a
            // whole round add up to 2.5 seconds.
            for (var i = 0; i < 3; i++)
            {
                ObjectPooler.Instance.SpawnRandomObject(GroupTag, ScatteredPoint());
            }

            Log.Info("Spawned three random objects from group cubes!");
            yield return halfSecond;
        }
    }

    /// <summary>A point on the 6 × 6 grid of whole offsets from −3 to +2 in the spawner's vertical plane.</summary>
    private Vector3 ScatteredPoint()
    {
        var a = Random.Range(-3, 3);
        var b = Random.Range(-3, 3);
        // Z stays the spawner's own: a = 2 and b = -3 give an offset of (-3, 2, 0).
        return Transform.Position + (Vector3.UnitY * a) + (Vector3.UnitX * b);
    }
}
