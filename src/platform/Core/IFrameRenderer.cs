namespace KnifeOrbit.Platform;

/// <summary>Step 8 of the frame, on hosts that draw.</summary>
public interface IFrameRenderer
{
    void Draw(Runtime runtime);
}
