using System.Numerics;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Player;

/// <summary>
/// A ring at the origin carried by a "Player" owner with hit points, in a level with its services. Knives and
/// targets are made far from the ring, so that only the contacts a test hands over reach it.
/// </summary>
internal sealed class RingRig
{
    /// <summary>Frames of 1/64 s add up to whole half seconds exactly.</summary>
    public const float Dt = 1f / 64f;

    public RingRig(float maxKnivesCount = 10, float low = 1, float high = 3, bool withOwner = true, int seed = 1)
    {
        World = new TestWorld(
            new CodeSceneSource().Add("ring", (rt, roots) =>
            {
                PlayerParts.Services(rt, roots);
                Owner = PlayerParts.Make(rt, "Player", PlayerParts.HealthOf(5));
                Owner.Tag = GameConstants.TagPlayer;
                Owner.AddComponent<SphereCollider>().IsTrigger = true;
                roots.Add(Owner);

                var ringObject = PlayerParts.Make(rt, "KnivesRing");
                ringObject.Tag = GameConstants.TagKnivesRing;
                Trigger = ringObject.AddComponent<SphereCollider>();
                Trigger.IsTrigger = true;
                Ring = new KnivesRing
                {
                    owner = withOwner ? Owner : null,
                    maxKnivesCount = maxKnivesCount,
                    ringRadiusBorders = new Vector2(low, high),
                    sphereCollider = Trigger,
                };
                ringObject.AddComponent(Ring);
                roots.Add(ringObject);
            }),
            seed, new PhysicsWorld());
        World.Frames(1, Dt);
    }

    public TestWorld World { get; }

    public Runtime Runtime => World.Runtime;

    public SceneObject Owner { get; private set; } = null!;

    public KnivesRing Ring { get; private set; } = null!;

    public SphereCollider Trigger { get; private set; } = null!;

    public double Now => Runtime.Time.NowPrecise;

    public Knife NewKnife(Vector3? position = null)
    {
        var o = PlayerParts.Knife(Runtime, position ?? new Vector3(60, 0, 0));
        Runtime.Spawn(o);
        return o.GetComponent<Knife>()!;
    }

    public SceneObject NewTarget(int hitPoints, Vector3? position = null)
    {
        var o = PlayerParts.Target(Runtime, position ?? new Vector3(30, 0, 0), hitPoints);
        Runtime.Spawn(o);
        return o;
    }

    /// <summary>New knives that have had their first frame, handed to the ring one by one.</summary>
    public List<Knife> Equip(int count)
    {
        var knives = new List<Knife>();
        for (var i = 0; i < count; i++)
        {
            knives.Add(NewKnife(new Vector3(60 + (2 * i), 0, 0)));
        }

        Frames(1);
        foreach (var k in knives)
        {
            Touch(k.Object);
        }

        return knives;
    }

    /// <summary>A trigger contact between the ring and the object's collider, as the physics pass reports one.</summary>
    public void Touch(SceneObject other) => Runtime.DeliverTriggerContact(Trigger, other.GetComponent<Collider>()!);

    public void Frames(int count) => World.Frames(count, Dt);

    public void Seconds(double seconds) => World.Seconds(seconds, Dt);
}
