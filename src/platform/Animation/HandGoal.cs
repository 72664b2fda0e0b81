namespace KnifeOrbit.Platform.Animation;

/// <summary>The hand goals an IK pass can set on an animator.</summary>
public enum HandGoal
{
    LeftHand = 0,
    RightHand = 1,
}
