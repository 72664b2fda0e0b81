using System.Globalization;
using System.Numerics;

namespace KnifeOrbit.Game.Player;

/// <summary>
/// Turns the first finger on the screen into an app-wide input state, rebuilt every frame: the phase of the
/// tap and, in frames in which the finger moved, the unit direction of its movement.
/// </summary>
public sealed class InputManager : Component
{
#pragma warning disable IDE1006 // these names are shared with the level designers' docs
#pragma warning disable CS0649 // never written on purpose: the "Current position" of ToString stays (0, 0)
    private static Vector2 _lastTapPos;
#pragma warning restore CS0649
#pragma warning restore IDE1006

    [Setting]
    internal bool invertVertical;

#pragma warning disable IDE1006
    /// <summary>The phase computed in the current frame.</summary>
    public static TapPhase tapPhase { get; private set; }
#pragma warning restore IDE1006

    /// <summary>Unit direction of the finger's movement in this frame (right and up positive), else zero.</summary>
    public static Vector2 MoveVector { get; private set; }

    /// <summary>At least one finger is on the screen now, read from the platform directly.</summary>
    public static bool IsTapped() => Runtime.Current is { } runtime && runtime.Input.TouchCount > 0;

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture, "Phase: {0}, Current position - {2}, Direction - {1}", tapPhase, MoveVector, _lastTapPos);

    protected override void BeforeFirstFrame() => MoveVector = Vector2.Zero;

    protected override void EveryFrame() => HandleInput();

    private void HandleInput()
    {
        MoveVector = Vector2.Zero;
        tapPhase = TapPhase.NONE;
        var input = Input;
        if (input.TouchCount == 0)
        {
            return;
        }

        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                tapPhase = TapPhase.BEGAN;
                break;
            case TouchPhase.Moved:
                tapPhase = TapPhase.MOVED;
                // Screen pixels run downwards; the direction is reported with up positive, like the joystick's.
                var d = new Vector2(touch.DeltaPosition.X, -touch.DeltaPosition.Y);
                if (invertVertical)
                {
                    d.Y = -d.Y;
                }

                MoveVector = d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
                break;
            case TouchPhase.Stationary:
                tapPhase = TapPhase.STATIONARY;
                break;
            case TouchPhase.Ended:
                tapPhase = TapPhase.ENDED;
                break;
            case TouchPhase.Canceled:
                tapPhase = TapPhase.CANCELED;
                break;
            default:
                break;
        }
    }
}
