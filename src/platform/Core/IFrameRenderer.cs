namespace KnifeOrbit.Platform.Core;

/// <summary><see cref="FramePhase.Drawing"/>, on hosts that draw, in the frames they draw.</summary>
public interface IFrameRenderer
{
    void Draw(Runtime runtime);
}
