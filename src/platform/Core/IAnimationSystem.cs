namespace KnifeOrbit.Platform.Core;

/// <summary><see cref="FramePhase.Animation"/>: animators advance, the IK pass runs, look-at constraints turn.</summary>
public interface IAnimationSystem
{
    void Advance(float deltaTime);
}
