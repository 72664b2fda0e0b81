/*
 * Builds a one-player scene and steps it for the tests. The scene callback in the constructor
 * creates services, floor, joystick and player and fills the properties; then the scripted input
 * is plugged in and the settling frames run. Drag, Lift and direct writes to Input only change
 * what the next frame reads, so a test must step frames to see an effect.
 */
using System.Numerics;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.UI;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Player;

/// <summary>The player standing on flat ground with a joystick in the scene, steered by a scripted pointer.</summary>
internal sealed class PlayerRig
{
    public const float Speed = 4f;
    /// <summary>
    /// Fifty frames make one second, so a walking player covers 4 / 50 = 0.08 units in each.
    /// </summary>
    public const float Dt = 1f / 50f;

    public static readonly Vector2 Press = new(640, 360);

    public PlayerRig(int hitPoints = 3, Action<Runtime, List<SceneObject>>? more = null)
    {
        World = new TestWorld(
            new CodeSceneSource().Add("player", (rt, roots) =>
            {
                PlayerParts.Services(rt, roots);
                roots.Add(PlayerParts.Ground(rt, top: 0f));
                roots.Add(PlayerParts.Make(rt, "Joystick", new Joystick()));
                Player = PlayerParts.Make(rt, "Player");
                Player.Tag = GameConstants.TagPlayer;
                Controller = Player.AddComponent<CharacterController>();
                Animator = Player.AddComponent<Animator>();
                Health = Player.AddComponent(PlayerParts.HealthOf(hitPoints)) as Health;
                // The controller is handed its sibling components here, so they have to be created
                // before it.
                Movement = new PlayerController
                {
                    movementSpeed = Speed,
                    controller = Controller,
                    animator = Animator,
                    health = Health,
                };
                Player.AddComponent(Movement);
                roots.Add(Player);
                // Runs right after the player is added, so the callback can take the player as
                // roots[^1] and still extend it before the settling frames.
                more?.Invoke(rt, roots);
            }), new PhysicsWorld(), new AnimationSystem());
        World.Runtime.Input.Device = Input;
        // Let the character settle on the ground.
        Frames(10);
    }

    public TestWorld World { get; }

    public HandInput Input { get; } = new();

    public SceneObject Player { get; private set; } = null!;

    public CharacterController Controller { get; private set; } = null!;

    public Animator Animator { get; private set; } = null!;

    public Health? Health { get; private set; }

    public PlayerController Movement { get; private set; } = null!;

    public Joystick Joystick => World.Runtime.FindFirst<Joystick>()!;

    public Vector3 Position => Player.Transform.Position;

    public void Frames(int count) => World.Frames(count, Dt);

    /// <summary>Presses at the screen centre, then drags by a share of the joystick's radius (x right, y up).</summary>
    public void Drag(Vector2 share)
    {
        Input.Pointer = Press;
        Input.PointerDown = true;
        Frames(1);
        var r = Joystick.ScreenRadius;
        // The y share is negated because screen y grows downward: a share of (0, -1) puts the
        // pointer one radius below the press point.
        Input.Pointer = Press + new Vector2(share.X * r, -share.Y * r);
        Frames(1);
    }

    public void Lift()
    {
        Input.PointerDown = false;
        Frames(1);
    }
}
