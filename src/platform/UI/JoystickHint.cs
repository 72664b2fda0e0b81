namespace KnifeOrbit.Platform.UI;

/// <summary>A hint about steering that hides its object for good once the scene's joystick is first held.</summary>
public sealed class JoystickHint : Component
{
    private Joystick? joystick;

    protected internal override void BeforeFirstFrame() => joystick = FindFirst<Joystick>();

    protected internal override void EveryFrame()
    {
        if (Exists(joystick) && joystick.IsHeld)
        {
            Object.SetActive(false);
        }
    }
}
