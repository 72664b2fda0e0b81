using System.Numerics;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Player;

/// <summary>
/// A knife that lies in the level until a ring takes it. Thrown, it becomes a free grey physics body and a
/// second later vanishes in a puff, back into the "Knife" pool for good.
/// </summary>
public sealed class Knife : Component, ISceneCheck
{
    private const float FadeDelay = 1f;

    private static readonly Rgba thrownColor = new(0.5f, 0.5f, 0.5f, 1f);

    private MeshRenderer? renderer;
    private RigidBody? rigidbody;

    /// <summary>Set when a ring takes the knife; never cleared, so a thrown knife never joins a ring again.</summary>
    public bool IsUsed { get; set; }

    public void CheckScene(SceneCheck check) => check.Refuse(this, ObjectPooler.MissingFrom(check.Scene, [GameConstants.PoolPoof, GameConstants.PoolKnife]));

    /// <summary>The throw: off the ring, free under physics with this velocity and spin, grey, gone after a second.</summary>
    public void PhysicalLaunch(Vector3 velocity, Vector3 angularVelocity)
    {
        Transform.SetParent(null, keepWorldPlacement: true);
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).LocalPosition = Vector3.Zero;
        }

        if (Exists(rigidbody))
        {
            rigidbody.IsKinematic = false;
            rigidbody.MaxAngularVelocity = float.PositiveInfinity;
            rigidbody.Velocity = velocity;
            rigidbody.AngularVelocity = angularVelocity;
        }

        if (Exists(renderer))
        {
            renderer.Color = thrownColor;
        }

        StartRoutineAfter(FadeDelay, this, static knife => knife.Fade());
    }

    protected override void BeforeFirstFrame()
    {
        renderer = GetComponentInChildren<MeshRenderer>(includeInactive: true);
        rigidbody = GetComponent<RigidBody>();

        // A knife is thrown once: its fade, the ring's delayed return and its puff's return, made ahead.
        ReserveRoutinesAfter<Knife>(1);
        FindFirst<ObjectPooler>()?.ReserveDelayedReturns(2);
    }

    private void Fade()
    {
        var pooler = ObjectPooler.Instance;
        pooler.SpawnObject(GameConstants.PoolPoof, Transform.Position);
        pooler.ReturnObject(Object, GameConstants.PoolKnife);
    }
}
