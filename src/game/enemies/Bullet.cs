using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Enemies;

/// <summary>
/// A gun's projectile: it flies straight along its forward axis a fixed distance a frame, drawing a line back
/// to the muzzle, and bursts into loose parts on the first damageable it touches (which loses a hit point), on
/// a ring that holds knives, or after 10 seconds.
/// </summary>
public sealed class Bullet : MonoCached
{
    private const float LifeTime = 10f;
    private const float TrailWidth = 0.3f;
    private const float BurstSpeed = 10f;

    [Setting]
    private float speed;

    [Setting]
    private Rgba trailMaterial = Rgba.White;

    private LineRenderer? lineRenderer;
    // Made at the burst; a bullet that never burst has none, and makes no list for them.
    private List<SceneObject>? bulletParts;
    private float lifeTime;

    /// <summary>World units moved per frame, whatever the frame's length.</summary>
    public float Speed => speed;

    public float RemainingLifeTime => lifeTime;

    public LineRenderer? Line => lineRenderer;

    /// <summary>The parts flung off by the last burst.</summary>
    public IReadOnlyList<SceneObject> BulletParts => bulletParts ?? (IReadOnlyList<SceneObject>)[];

    /// <summary>Starts the flight from where the bullet stands: full life and a line from this point.</summary>
    public void PrepareBullet()
    {
        lifeTime = LifeTime;
        lineRenderer = Object.AddComponent<LineRenderer>();
        lineRenderer.PositionCount = 2;
        var position = Transform.Position;
        lineRenderer.SetPosition(0, position);
        lineRenderer.SetPosition(1, position);
        lineRenderer.WidthMultiplier = TrailWidth;
        lineRenderer.CastShadows = false;
        lineRenderer.Color = trailMaterial;
    }

    /// <summary>Flings the parts off as debris, collapses the line and removes the bullet.</summary>
    public void DestroyBullet()
    {
        using (LedgerCharge.To(Object))
        {
            bulletParts = new List<SceneObject>(Transform.ChildCount);
            for (var i = 0; i < Transform.ChildCount; i++)
            {
                bulletParts.Add(Transform.GetChild(i).Object);
            }
        }

        foreach (var part in bulletParts)
        {
            part.Transform.SetParent(null, keepWorldPlacement: true);
            var body = part.GetComponent<RigidBody>();
            if (body is null)
            {
                Log.Warning($"Bullet part '{part.Path}' has no RigidBody; it stays where it is.");
                continue;
            }

            body.IsKinematic = false;
            body.Velocity = Random.OnUnitSphere * BurstSpeed;
            body.AngularVelocity = Random.OnUnitSphere * BurstSpeed;
        }

        if (Exists(lineRenderer))
        {
            var position = Transform.Position;
            lineRenderer.SetPosition(0, position);
            lineRenderer.SetPosition(1, position);
            Destroy(lineRenderer);
        }

        Destroy(Object);
    }

    protected override void CustomUpdate()
    {
        var position = Transform.Position + (Transform.Forward * speed);
        Transform.Position = position;
        lineRenderer?.SetPosition(1, position);
        lifeTime -= Time.Delta;
        if (lifeTime <= 0f)
        {
            DestroyBullet();
        }
    }

    protected override void TriggerContact(Collider other)
    {
        var target = other.Object;
        if (target.GetComponent<IDamageable>() is { } damageable)
        {
            damageable.TakeDamage();
            DestroyBullet();
        }

        if (target.CompareTag(GameConstants.TagKnivesRing) && target.GetComponent<KnivesRing>() is { KnivesCount: > 0 })
        {
            DestroyBullet();
        }
    }
}
