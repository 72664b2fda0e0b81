namespace KnifeOrbit.Platform;

/// <summary>Step 6 of the frame: animators advance, the IK pass runs, look-at constraints turn.</summary>
public interface IAnimationSystem
{
    void Advance(float deltaTime);
}
