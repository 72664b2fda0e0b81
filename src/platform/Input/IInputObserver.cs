namespace KnifeOrbit.Platform.Input;

/// <summary>Sees the raw input of every frame once the device has written it, whatever the device is.</summary>
public interface IInputObserver
{
    /// <summary>Called in <see cref="FramePhase.TimeAndInput"/> of game and UI frames alike, after the device.</summary>
    void Sampled(RawInput raw, double gameTime);
}
