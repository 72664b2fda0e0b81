using System.Numerics;
using System.Reflection;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Tests.Player;

/// <summary>The pieces the player's tests build their scenes from.</summary>
internal static class PlayerParts
{
    public static readonly Rgba KnifeColor = new(0.8f, 0.85f, 0.9f);

    /// <summary>The level's services: hub, constants, update dispatch, and a pooler with the "Knife" and "Poof" pools.</summary>
    public static void Services(Runtime rt, List<SceneObject> roots)
    {
        // The update lists are per process; entries left by earlier tests' runtimes would run in this one.
        MonoCached.customUpdates.Clear();
        MonoCached.customFixedUpdates.Clear();
        MonoCached.customLateUpdates.Clear();
        roots.Add(Make(rt, "Observer", new Observer()));
        roots.Add(Make(rt, "GameConstants", new GameConstants()));
        roots.Add(Make(rt, "UpdateManager", new UpdateManager()));
        var pooler = new ObjectPooler
        {
            pools =
            [
                new Pool { template = new CodeTemplate("Knife", _ => { }), poolTag = "Knife", nameAsTag = true },
                new Pool
                {
                    template = new CodeTemplate("Poof", _ => { }),
                    poolTag = "Poof",
                    nameAsTag = true,
                    autoReturn = true,
                    autoReturnDelay = 0.4f,
                },
            ],
        };
        roots.Add(Make(rt, "ObjectPooler", pooler));
    }

    public static SceneObject Make(Runtime rt, string name, params Component[] components)
    {
        var o = new SceneObject(rt, name);
        foreach (var c in components)
        {
            o.AddComponent(c);
        }

        return o;
    }

    /// <summary>A knife lying at a place: tag "Knife", kinematic body, trigger box, child 0 its visible body.</summary>
    public static SceneObject Knife(Runtime rt, Vector3 position, string name = "Knife")
    {
        var o = Make(rt, name);
        o.Tag = GameConstants.TagKnife;
        o.Transform.Position = position;
        o.AddComponent(new Knife());
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f, 0.1f, 0.8f);
        box.IsTrigger = true;
        var blade = new SceneObject(rt, "Body");
        blade.Transform.SetParent(o.Transform, keepWorldPlacement: false);
        blade.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var renderer = blade.AddComponent<MeshRenderer>();
        renderer.Color = KnifeColor;
        return o;
    }

    /// <summary>Something that can be hit, with a trigger sphere so that it never pushes.</summary>
    public static SceneObject Target(Runtime rt, Vector3 position, int hitPoints, string name = "Target")
    {
        var o = Make(rt, name, HealthOf(hitPoints));
        o.Transform.Position = position;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        return o;
    }

    public static Health HealthOf(int maxHealth)
    {
        var health = new Health();
        typeof(Health).GetField("maxHealth", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(health, maxHealth);
        return health;
    }

    /// <summary>A static box on the ground layer whose top face is at the given height.</summary>
    public static SceneObject Ground(Runtime rt, float top, int layer = 8, float size = 40f)
    {
        var o = Make(rt, "Ground");
        o.Layer = layer;
        o.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return o;
    }
}
