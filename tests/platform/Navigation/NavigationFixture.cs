using System.Numerics;
using KnifeOrbit.Platform.Navigation;

namespace KnifeOrbit.Platform.Tests.Navigation;

/// <summary>A runtime whose scene is one agent on ground and obstacles given as shapes.</summary>
internal sealed class NavigationFixture
{
    public NavigationFixture(ShapeListGeometry geometry, Vector3 agentStart, Action<NavigationAgent>? setup = null)
    {
        Runtime = new Runtime(new CodeSceneSource().Add("level", (rt, roots) =>
        {
            var o = new SceneObject(rt, "Walker");
            o.Transform.Position = agentStart;
            o.Transform.Rotation = MathUtil.FromEuler(0, 30, 0);
            Agent = o.AddComponent<NavigationAgent>();
            setup?.Invoke(Agent);
            roots.Add(o);
        }));
        Log = new MemoryLogSink();
        Runtime.Log.AddSink(Log);
        World = new NavigationWorld(_ => geometry);
        Runtime.Install(World);
        Runtime.LoadSceneNow(0);
    }

    public Runtime Runtime { get; }

    public NavigationWorld World { get; }

    public NavigationAgent Agent { get; private set; } = null!;

    public MemoryLogSink Log { get; }

    public Vector3 Position => Agent.Transform.Position;

    /// <summary>Flat ground of the given size whose top is at height 0, centred on the point.</summary>
    public static NavigationShape Floor(float x, float z, float sizeX, float sizeZ, float top = 0f) =>
        NavigationShape.Box(new Vector3(x, top - 0.5f, z), new Vector3(sizeX, 1f, sizeZ));

    /// <summary>Runs frames until the agent stops or the time runs out, checking each position.</summary>
    public void Walk(float seconds, Action<Vector3>? check = null, float dt = 1 / 60f)
    {
        for (var t = 0f; t < seconds; t += dt)
        {
            Runtime.Frame(dt);
            check?.Invoke(Position);
        }
    }
}
