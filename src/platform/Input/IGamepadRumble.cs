namespace KnifeOrbit.Platform.Input;

/// <summary>
/// The gamepad's vibration motors, as a service the desktop provides. A request where there is no pad, or a
/// pad without motors, does nothing and says nothing.
/// </summary>
public interface IGamepadRumble
{
    /// <summary>Runs the heavy (low-frequency) and light (high-frequency) motors at strengths in [0, 1] for a while.</summary>
    void Rumble(float heavy, float light, float seconds);
}
