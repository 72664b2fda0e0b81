/*
 * Checks how the player's controller walks, turns, stops, dies and finds the ground. The tests
 * drive a PlayerRig: they script a pointer or key, step whole frames and compare position, facing
 * and animator value with what that much simulated time must give. The ground probe test builds
 * its own small world instead, because it needs a chosen floor depth and layer.
 */
using System.Numerics;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Player;

/// <summary>
/// Observer.Instance, the update lists and PlayerController.groundHeight belong to the process, not
/// to a test world. xUnit runs the tests of one collection one after another, so they don't disturb
/// each other's state.
/// </summary>
[Collection("Runtime")]
public sealed class PlayerControllerTests
{
    /// <summary>
    /// The pushes have lengths 1, 0.5 and about 0.92, so a speed scaled by the push would fail the
    /// second and third rows.
    /// </summary>
    public static TheoryData<float, float> Pushes => new()
    {
        { 1f, 0f },
        { 0.5f * 0.70710678f, 0.5f * 0.70710678f },
        { -0.2f, -0.9f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void WithAFingerHeld_TheCharacterFacesTheJoystickAndWalksAtFullSpeedWhateverThePush(float x, float y)
    {
        var rig = new PlayerRig();
        rig.Drag(new Vector2(x, y));
        // Read after Drag, which steps frames of its own, so only the next 50 frames count: one
        // second at 1/50 s, or 4 units.
        var start = rig.Position;
        rig.Frames(50);

        var direction = Vector3.Normalize(new Vector3(x, 0, y));
        Checks.Close(direction, rig.Player.Transform.Forward);
        Assert.Equal(1f, rig.Movement.InputResult);
        Assert.Equal(1f, rig.Animator.GetFloat(AnimatorHashes.VerticalMovement));
        Checks.Close(start + (direction * PlayerRig.Speed), rig.Position, 0.01f);
        Assert.Equal(start.Y, rig.Position.Y, 3);
    }

    [Fact]
    public void LiftingTheFinger_StopsTheWalk_AndTheFacingStays()
    {
        var rig = new PlayerRig();
        rig.Drag(new Vector2(1, 0));
        rig.Frames(10);
        rig.Lift();
        // Lift has already run the frame in which the release is seen, so from here no further
        // movement is allowed.
        var stop = rig.Position;
        rig.Frames(20);

        Assert.Equal(0f, rig.Movement.InputResult);
        Assert.Equal(0f, rig.Animator.GetFloat(AnimatorHashes.VerticalMovement));
        Checks.Close(stop, rig.Position);
        Checks.Close(Vector3.UnitX, rig.Player.Transform.Forward);
    }

    [Fact]
    public void WithTheHandleBackAtRestAndTheFingerStillDown_TheLastDirectionStaysInForce()
    {
        var rig = new PlayerRig();
        rig.Drag(new Vector2(0, -1));
        // The pointer returns to the press point while PointerDown stays true, so the joystick
        // reads zero without a release. The 25 frames below last half a second and must cover 4 *
        // 0.5 = 2 units.
        rig.Input.Pointer = PlayerRig.Press;
        rig.Frames(1);
        Assert.Equal(0f, rig.Joystick.Vertical);
        var start = rig.Position;
        rig.Frames(25);

        Checks.Close(-Vector3.UnitZ, rig.Player.Transform.Forward);
        Checks.Close(start - (Vector3.UnitZ * PlayerRig.Speed * 0.5f), rig.Position, 0.01f);
    }

    [Fact]
    public void BeforeAnyInput_TheCharacterFacesPlusZAndStands_AndHeldKeysWalkItLikeAFinger()
    {
        var rig = new PlayerRig();
        var start = rig.Position;
        Assert.Equal(Quaternion.Identity, rig.Player.Transform.Rotation);
        Assert.Equal(0f, rig.Movement.InputResult);

        rig.Input.Hold(Key.D);
        rig.Frames(50);

        Checks.Close(Vector3.UnitX, rig.Player.Transform.Forward);
        Checks.Close(start + (Vector3.UnitX * PlayerRig.Speed), rig.Position, 0.01f);
    }

    [Fact]
    public void AfterTheWin_TheCharacterNeitherTurnsNorWalks()
    {
        var rig = new PlayerRig();
        rig.Drag(new Vector2(1, 0));
        rig.Frames(5);
        // No frame runs between this call and the asserts on the animator and IsGameOver, so both
        // must change inside the call itself.
        Observer.Instance.CallOnWinLevel();
        var stop = rig.Position;
        Assert.Equal(0f, rig.Animator.GetFloat(AnimatorHashes.VerticalMovement));
        Assert.True(rig.Movement.IsGameOver);

        // The finger is still down and screen y grows downward, so this is a push toward +Z. A
        // controller that still listened would turn away from +X.
        rig.Input.Pointer = PlayerRig.Press + new Vector2(0, -200);
        rig.Frames(30);

        Checks.Close(stop, rig.Position);
        Checks.Close(Vector3.UnitX, rig.Player.Transform.Forward);
    }

    [Fact]
    public void Death_DisablesTheController_SetsTheDeathTriggerEachTime_AndLosesTheLevelOnce()
    {
        var rig = new PlayerRig(hitPoints: 2);
        rig.Health!.TakeDamage();
        Assert.True(rig.Movement.Enabled);

        rig.Health.TakeDamage();
        Assert.False(rig.Movement.Enabled);
        Assert.True(rig.Animator.IsTriggerSet(AnimatorHashes.Death));
        Assert.True(rig.Movement.IsGameOver);

        // Clearing the trigger lets the next hit show that it is set again after death, while
        // OnLoseLevel stays at one entry in the log.
        rig.Animator.ResetTrigger(AnimatorHashes.Death);
        rig.Health.TakeDamage();
        Assert.True(rig.Animator.IsTriggerSet(AnimatorHashes.Death));
        Assert.Equal(1, rig.World.Log.Count("OnLoseLevel"));

        rig.Drag(new Vector2(1, 0));
        var stop = rig.Position;
        rig.Frames(10);
        Checks.Close(stop, rig.Position);
    }

    [Theory]
    [InlineData(1.5f, 8, true)]
    [InlineData(2.5f, 8, false)]
    [InlineData(1.5f, 0, false)]
    public void TheGroundProbe_ReachesTwoUnitsDownOnTheGroundLayerOnly(float depth, int layer, bool found)
    {
        PlayerController? movement = null;
        var world = new TestWorld((rt, roots) =>
        {
            PlayerParts.Services(rt, roots);
            roots.Add(PlayerParts.Ground(rt, top: 3f - depth, layer: layer));
            movement = new PlayerController { movementSpeed = 1 };
            var player = PlayerParts.Make(rt, "Player", movement);
            player.Transform.Position = new Vector3(1, 3, 2);
            roots.Add(player);
        }, new PhysicsWorld());
        world.Frames(2);

        Assert.Equal(found, movement!.IsGrounded);
        // With the floor found 1.5 below the player, groundHeight is 3 - 1.5 = 1.5. When the floor
        // is too deep or on layer 0, it is the player's own height, 3.
        Assert.Equal(found ? 3f - depth : 3f, PlayerController.groundHeight, 4);
    }
}
