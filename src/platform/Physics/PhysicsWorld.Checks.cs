using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Platform.Physics;

/// <summary>What the world refuses to take from a loading scene: ground it would count as fallen, moving bodies piled on one point.</summary>
public sealed partial class PhysicsWorld : ISceneCheck
{
    void ISceneCheck.CheckScene(SceneCheck check)
    {
        FallLimitCheck.Check(check, settings.GroundLayer, settings.FallLimit);
        BodyPlacementCheck.Check(check);
    }
}
