namespace KnifeOrbit.Platform.Tests.Rendering;

/// <summary>A runtime with one scene built by the test, stepped at 60 frames per second.</summary>
internal sealed class SceneFixture
{
    public SceneFixture(Action<Runtime, List<SceneObject>> build)
    {
        Runtime = new Runtime(new CodeSceneSource().Add("test", build));
        Runtime.LoadSceneNow(0);
    }

    public Runtime Runtime { get; }

    public void Frames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(dt);
        }
    }
}
