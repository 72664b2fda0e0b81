using System.Numerics;

namespace KnifeOrbit.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body moved further than this between two steps has jumped: it is put in place
    /// without a velocity, which would sweep its broad-phase box across everything in between.</summary>
    private const float MaxSweptMove = 2f;

    /// <summary>A dynamic body further than this from the origin has run away: the next steps would take it past
    /// what a float can hold.</summary>
    private const float MaxReach = 1e12f;

    private readonly List<(int Depth, PhysicsBody Body)> nested = [];
    private readonly List<PhysicsBody> moving = [];

    /// <summary>The length of the step being prepared, or 0 between steps.</summary>
    private float stepLength;

    public FramePhase Phase => FramePhase.PhysicsSteps;

    /// <summary>The world's part of each due physics step.</summary>
    public void RunPhase(float deltaTime) => Step(deltaTime);

    /// <summary>One physics step: bodies that follow their objects are placed, the world steps, dynamic bodies
    /// move their objects, and the trigger contacts that began are delivered to both objects.</summary>
    public void Step(float deltaTime)
    {
        world.Gravity = settings.Gravity;
        JudgePairsAgain();
        stepLength = deltaTime;
        try
        {
            SyncTransforms();
        }
        finally
        {
            stepLength = 0f;
        }

        stepStamp++;
        try
        {
            world.Step(deltaTime, multiThread: false);
        }
        catch (Exception e) when (e is ArithmeticException or ArgumentException or InvalidOperationException)
        {
            // A state the checks around the step did not catch broke the world's own step: the bodies whose
            // state is no longer finite leave, and play goes on.
            Runtime.Log.Error($"Physics: the step failed ({e.Message.ReplaceLineEndings(" ")}); bodies that are no longer finite are taken out.");
            TakeOutNonFinite();
        }

        SettleKinematic();
        WriteBack();
        FinishTriggerStep();
    }

    /// <summary>Places every body whose object was moved, scaled or turned since the body was last placed.</summary>
    public void SyncTransforms()
    {
        FlushBuilds();
        for (var i = 0; i < bodies.Count; i++)
        {
            if ((roles[i] & BodyRole.PassedBySync) == 0)
            {
                Sync(bodies[i]);
            }
        }
    }

    internal void Sync(PhysicsBody body)
    {
        if (body.BuildPending || (!body.IsOut && LayersChanged(body)))
        {
            BuildNow(body);
            return;
        }

        if (body.IsOut)
        {
            return;
        }

        var t = body.Anchor.Transform;
        var scale = t.LossyScale;
        var version = t.WorldVersion;
        if (version == body.PlacedVersion && !body.HasNestedColliders)
        {
            return;
        }

        body.PlacedVersion = version;
        if (scale != body.LastScale)
        {
            BuildNow(body);
            return;
        }

        var position = t.Position;
        var rotation = t.Rotation;
        if (!Finite(position) || !Finite(rotation))
        {
            Fail(body, "was placed where its position or rotation is not a finite number");
            return;
        }

        if (body.HasNestedColliders && NestedCollidersMoved(body, position, rotation, scale))
        {
            BuildNow(body);
            return;
        }

        if (position == body.LastPosition && rotation == body.LastRotation)
        {
            return;
        }

        if (body.Kind == BodyKind.Static && !body.Moved)
        {
            // A static collider whose object moves (an enemy walked by its agent) lives on as a kinematic
            // body, which the world keeps awake while it is placed, so that its pairs are found.
            body.Moved = true;
            ApplyMotion(body);
        }

        Place(body, position, rotation, scale);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private void TakeOutNonFinite()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var jb = body.Jitter;
            if (!body.IsOut && (!Finite(jb.Position) || !Finite(jb.Orientation) ||
                    (jb.MotionType != Jitter2.Dynamics.MotionType.Static && !Finite(jb.Velocity))))
            {
                Fail(body, "has a simulated state that has left the range of finite numbers");
            }
        }
    }

    private void WriteBack()
    {
        // Bodies at the root first; bodies under other objects after them, shallowest first, so that a limb is
        // placed after the limb it hangs from has moved.
        nested.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            if ((roles[i] & BodyRole.NotWrittenBack) != 0)
            {
                continue;
            }

            var body = bodies[i];
            if (body.Kind != BodyKind.Dynamic || body.IsOut || !body.Jitter.IsActive)
            {
                continue;
            }

            if (body.Anchor.Transform.Parent is null)
            {
                Write(body);
                continue;
            }

            var depth = 0;
            for (var t = body.Anchor.Transform.Parent; t is not null; t = t.Parent)
            {
                depth++;
            }

            var at = nested.Count;
            nested.Add((depth, body));
            while (at > 0 && nested[at - 1].Depth > depth)
            {
                nested[at] = nested[at - 1];
                at--;
            }

            nested[at] = (depth, body);
        }

        for (var i = 0; i < nested.Count; i++)
        {
            Write(nested[i].Body);
        }

        nested.Clear();
    }

    /// <summary>Moves the body's object to where the step left the body; an object that has fallen below the fall
    /// limit leaves the world.</summary>
    private void Write(PhysicsBody body)
    {
        var jb = body.Jitter;
        var rb = body.Component!;
        Vector3 spin = jb.AngularVelocity;
        var capped = rb.Cap(spin);
        if (capped != spin)
        {
            jb.AngularVelocity = capped;
        }

        Quaternion rotation = jb.Orientation;
        Vector3 origin = jb.Position;
        if (!Finite(origin) || !Finite(rotation) || !Finite(jb.Velocity) || !Finite(capped) ||
            origin.LengthSquared() > MaxReach * MaxReach)
        {
            // Written back, such a state would carry its object out of the numbers; stepped on, it would spread
            // to whatever it touches and break the world's own step.
            Fail(body, "has a simulated state that has left the range of finite numbers");
            return;
        }

        var t = body.Anchor.Transform;
        t.Position = origin - Vector3.Transform(body.Offset, rotation);
        t.Rotation = rotation;
        body.LastPosition = t.Position;
        body.LastRotation = t.Rotation;
        if (body.LastPosition.Y < settings.FallLimit && !body.Anchor.IsDestroyRequested)
        {
            Runtime.Destroy(body.Anchor);
        }
    }
}
