/*
 * Builds a one-scene level in code, so that the enemy tests run real components without a level
 * file. The constructor hands a scene callback to the TestWorld, and that callback creates the
 * hub, the pools and the player before it calls the test's own build step. By the time the
 * constructor returns, the scene objects exist and the properties are filled, so a test can move
 * the player before it steps the first frame. The static factories make bullets, knives and enemy
 * bodies, for the pools here and for tests that place them directly. Time moves when a test calls
 * Frames or Seconds.
 */
using System.Numerics;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Navigation;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.Rendering;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Enemies;

/// <summary>
/// A level made in code for the enemy tests: the hub, constants, update dispatch and a pooler with the
/// "Bullet" pool, flat walkable ground, a player tagged "Player" with hit points and an aim point as its first
/// child, and whatever the test adds. The animators have no controller, so their parameters stay readable.
/// </summary>
internal sealed class EnemyWorld
{
    public const int RagdollLimbs = 3;

    /// <summary>
    /// The build callback adds the test's own objects. World and Runtime are not yet assigned while
    /// it runs, which is why the runtime is passed to it as an argument.
    /// </summary>
    public EnemyWorld(int playerHealth, Action<EnemyWorld, Runtime, List<SceneObject>>? build = null, int seed = 1,
        bool playerLosesOnDeath = true, bool playerCollider = true)
    {
        // Update lists are per process: entries of earlier tests' worlds must not be walked by this one.
        MonoCached.customUpdates.Clear();
        MonoCached.customFixedUpdates.Clear();
        MonoCached.customLateUpdates.Clear();

        var scenes = new CodeSceneSource().Add("enemies", (rt, roots) =>
        {
            var hub = new SceneObject(rt, "Hub");
            hub.AddComponent(new Observer());
            hub.AddComponent(new GameConstants());
            hub.AddComponent(new UpdateManager());
            Pooler = new ObjectPooler { pools = [BulletPool(), KnifePool(), PoofPool()], poolGroups = [] };
            hub.AddComponent(Pooler);
            roots.Add(hub);

            Player = new SceneObject(rt, "Player") { Tag = GameConstants.TagPlayer };
            PlayerHealth = Player.Add(new Health().With("maxHealth", playerHealth));
            if (playerCollider)
            {
                PlayerCollider = Player.Add(new CapsuleCollider().With("center", new Vector3(0, 1, 0)));
            }

            // LoseOnDeath looks up Health on its own object when it starts, so it depends on the
            // Health added above.
            if (playerLosesOnDeath)
            {
                Player.AddComponent(new LoseOnDeath());
            }

            AimPoint = new SceneObject(rt, "AimPoint");
            // The shooter aims at the player's first child, so this must stay ahead of other
            // children. Without keeping the world placement, the position set next is local: 1.2
            // above the player's feet.
            AimPoint.Transform.SetParent(Player.Transform, keepWorldPlacement: false);
            AimPoint.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
            roots.Add(Player);
            // Runs last, so the callback can already read Player and Pooler, as the knife ring
            // does for its owner.
            build?.Invoke(this, rt, roots);
        });
        var ground = new ShapeListGeometry();
        // Centred at y = -0.5 with a height of 1, the box has its top at y = 0, the height at
        // which the player and the enemies are placed.
        ground.Ground.Add(NavigationShape.Box(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60)));
        Navigation = new NavigationWorld(_ => ground);
        World = new TestWorld(scenes, seed, new PhysicsWorld(), new AnimationSystem(), Navigation);
    }

    public TestWorld World { get; }

    public Runtime Runtime => World.Runtime;

    public NavigationWorld Navigation { get; }

    /// <summary>
    /// Null until the scene callback has run. The same holds for Player, PlayerHealth and AimPoint.
    /// </summary>
    public ObjectPooler Pooler { get; private set; } = null!;

    public SceneObject Player { get; private set; } = null!;

    public Health PlayerHealth { get; private set; } = null!;

    /// <summary>
    /// Stays null when the world is built with playerCollider false.
    /// </summary>
    public Collider? PlayerCollider { get; private set; }

    public SceneObject AimPoint { get; private set; } = null!;

    /// <summary>
    /// Evaluated afresh on each enumeration, so it shows the log as it stands at that moment.
    /// </summary>
    public IEnumerable<string> LogTexts => World.Log.Entries.Select(e => e.Text);

    public static Pool BulletPool(float speed = 0.5f) => new() { template = BulletTemplate(speed), nameAsTag = true };

    /// <summary>A bullet: a moving trigger sphere with two loose-able parts, each a body of its own.</summary>
    public static CodeTemplate BulletTemplate(float speed = 0.5f) => new(GameConstants.PoolBullet, o =>
    {
        o.Layer = 12;
        o.AddComponent(new SphereCollider().With("isTrigger", true).With("radius", 0.2f));
        o.AddComponent(new Bullet().With("speed", speed));
        // Part0 sits at the bullet's centre and Part1 0.1 behind it. Both are kinematic, so
        // physics forces do not move them away from the bullet.
        for (var i = 0; i < 2; i++)
        {
            var part = new SceneObject(o.Runtime, $"Part{i}");
            part.Transform.SetParent(o.Transform, keepWorldPlacement: false);
            part.Transform.LocalPosition = new Vector3(0, 0, -0.1f * i);
            part.Add(new RigidBody().With("isKinematic", true));
            part.AddComponent(new SphereCollider().With("radius", 0.05f));
        }
    });

    public static Pool KnifePool() => new() { template = KnifeTemplate(), nameAsTag = true };

    /// <summary>
    /// Serves the knife pool and is also built straight into a scene by the ring tests, so a change
    /// here reaches both.
    /// </summary>
    public static CodeTemplate KnifeTemplate() => new(GameConstants.PoolKnife, o =>
    {
        o.Tag = GameConstants.TagKnife;
        o.Add(new RigidBody().With("isKinematic", true));
        o.Add(new BoxCollider().With("isTrigger", true));
        o.AddComponent(new Knife());
    });

    public static Pool PoofPool() => new() { template = new CodeTemplate(GameConstants.PoolPoof, _ => { }), nameAsTag = true, autoReturn = true };

    /// <summary>An enemy body: agent, capsule, animator, hit points, renderer and a ragdoll of kinematic limbs.</summary>
    public static SceneObject EnemyBody(Runtime rt, string name, Vector3 position, Enemy logic, int health)
    {
        var o = new SceneObject(rt, name);
        o.Transform.Position = position;
        var agent = o.Add(new NavigationAgent());
        var collider = o.Add(new CapsuleCollider().With("isTrigger", false));
        var animator = o.Add(new Animator());
        var hp = o.Add(new Health().With("maxHealth", health));
        var renderer = o.Add(new MeshRenderer());
        var limbs = new RigidBody[RagdollLimbs];
        // Stacks the limbs at heights 0.5, 1.0 and 1.5 above the body's origin.
        for (var i = 0; i < limbs.Length; i++)
        {
            var limb = new SceneObject(rt, $"Limb{i}");
            limb.Transform.SetParent(o.Transform, keepWorldPlacement: false);
            limb.Transform.LocalPosition = new Vector3(0, 0.5f + (0.5f * i), 0);
            limbs[i] = limb.Add(new RigidBody().With("isKinematic", true));
            limb.Add(new BoxCollider().With("size", new Vector3(0.2f, 0.4f, 0.2f)));
        }

        // With finds each field by name, searching from the concrete type up through its base
        // types, and throws ArgumentException when no type has it. Renaming one of these fields
        // therefore breaks the tests at run time and not at compile time.
        logic.With("controller", agent).With("collider", collider).With("animator", animator).With("health", hp)
            .With("renderer", renderer).With("ragDoll", limbs);
        o.AddComponent(logic);
        return o;
    }

    /// <summary>
    /// The name must belong to an object in the scene; an unknown one fails here with a null
    /// reference.
    /// </summary>
    public T Enemy<T>(string name)
        where T : Enemy => Runtime.FindByPath(name)!.GetComponent<T>()!;

    public List<T> All<T>()
        where T : class
    {
        var list = new List<T>();
        Runtime.FindAll(list);
        return list;
    }

    public void Frames(int count, float dt = 1f / 60f) => World.Frames(count, dt);

    public void Seconds(double seconds, float dt = 1f / 60f) => World.Seconds(seconds, dt);
}
