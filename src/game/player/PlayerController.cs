using System.Numerics;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.Player;

/// <summary>
/// Walks the player's character: it faces the joystick's direction and, while a finger is held, walks forward
/// at a fixed speed. It keeps the height of the ground under the character for the camera, stops for good when
/// the level is won or lost, and turns the player's death into the level's loss.
/// </summary>
public sealed class PlayerController : Component, ISceneCheck
{
    private const float GroundProbeLength = 2f;
    private const int GroundLayerMask = 256;

    [Setting]
    internal float movementSpeed;

    [Setting]
    internal CharacterController? controller;

    [Setting]
    internal Animator? animator;

    [Setting]
    internal Health? health;

#pragma warning disable IDE1006 // the name is shared with the level designers' docs
    /// <summary>World height of the ground under the player, or the player's own height with no ground below.</summary>
    public static float groundHeight { get; internal set; }
#pragma warning restore IDE1006

    private Joystick? input;
    private PhysicsWorld? physics;
    private float inputResult;
    private Vector3 lookAtDirection;
    private Vector3 movementDirection;
    private Ray ray;
    private RaycastHit hit;
    private bool isGrounded;
    private bool isGameOver;

    public bool IsGrounded => isGrounded;

    public bool IsGameOver => isGameOver;

    /// <summary>How much the character walks this frame: 0 or 1 in practice.</summary>
    public float InputResult => inputResult;

    public void CheckScene(SceneCheck check) => check.Refuse(this, Observer.MissingFrom(check.Scene));

    protected override void Activated() => physics = Runtime.Require<PhysicsWorld>(this);

    protected override void BeforeFirstFrame()
    {
        ray = default;
        input = FindFirst<Joystick>();
        if (input is null)
        {
            Log.Warning($"PlayerController on '{Object.Path}': the scene has no Joystick, so the player stands still.");
        }

        // Without a hub (it logs that it is missing) the player still walks and still dies.
        if (Observer.Instance is { } hub)
        {
            hub.OnWinLevel.Subscribe(StopMove);
            hub.OnLoseLevel.Subscribe(StopMove);
        }

        health?.OnDeath.Subscribe(Death);
    }

    protected override void EveryFrame()
    {
        if (isGameOver)
        {
            return;
        }

        RotateTransform();
        CalculateInputResult();
        MoveController();
        Animate();
        CacheGroundHeight();
    }

    private Vector2 ReadJoystick() => Exists(input) ? new Vector2(input.Horizontal, input.Vertical) : Vector2.Zero;

    // The keyboard and the gamepad stick drive the joystick and count as a held finger.
    private bool IsFingerHeld() => Input.PointerHeld || (Exists(input) && input.IsHeld);

    private void RotateTransform()
    {
        var stick = ReadJoystick();
        if (stick.X != 0f || stick.Y != 0f)
        {
            lookAtDirection.X = stick.X;
            lookAtDirection.Z = stick.Y;
        }

        Transform.Rotation = MathUtil.LookRotation(lookAtDirection);
    }

    private void CalculateInputResult()
    {
        var stick = ReadJoystick();
        if (stick.X != 0f || stick.Y != 0f)
        {
            movementDirection.X = stick.X;
            movementDirection.Z = stick.Y;
        }

        movementDirection = movementDirection == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(movementDirection);
        if (!IsFingerHeld())
        {
            movementDirection = Vector3.Zero;
            controller?.SimpleMove(Vector3.Zero);
        }

        inputResult = Math.Clamp(MathF.Abs(movementDirection.X) + MathF.Abs(movementDirection.Z), 0f, 1f);
    }

    private void MoveController() => controller?.SimpleMove(Transform.Forward * inputResult * movementSpeed);

    private void Animate() => animator?.SetFloat(AnimatorHashes.VerticalMovement, inputResult);

    private void CacheGroundHeight()
    {
        ray = new Ray(Transform.Position, -Transform.Up);
        if (physics!.Raycast(ray, out hit, GroundProbeLength, GroundLayerMask))
        {
            isGrounded = true;
            groundHeight = hit.Point.Y;
        }
        else
        {
            isGrounded = false;
            groundHeight = Transform.Position.Y;
        }
    }

    private void StopMove()
    {
        isGameOver = true;
        animator?.SetFloat(AnimatorHashes.VerticalMovement, 0f);
    }

    private void Death()
    {
        Enabled = false;
        animator?.SetTrigger(AnimatorHashes.Death);
        Observer.Instance?.CallOnLoseLevel();
    }
}
