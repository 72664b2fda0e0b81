/*
 * Checks that a scene whose builder throws leaves the running scene in place and its exception in
 * SceneLoadFailure, until a later load succeeds.
 */
namespace KnifeOrbit.Platform.Tests.Core;

[Collection("Runtime")]
public class SceneLoadFailureTests
{
    [Fact]
    public void AFailedLoad_KeepsTheOldScene_AndALaterLoadClearsTheFailure()
    {
        var source = new CodeSceneSource()
            .Add("first", (rt, roots) => roots.Add(new SceneObject(rt, "Old")))
            .Add("broken", (_, _) => throw new InvalidOperationException("scenes/broken.json: $: bad"))
            .Add("second", (rt, roots) => roots.Add(new SceneObject(rt, "New")));
        var runtime = new Runtime(source);
        runtime.LoadSceneNow(0);

        runtime.Scenes.Load(1);
        // The builder throws inside this frame, and the exception is kept on the runtime instead
        // of reaching the caller.
        runtime.Frame(1f / 60f);
        Assert.Equal("scenes/broken.json: $: bad", runtime.SceneLoadFailure?.Message);
        Assert.NotNull(runtime.FindByPath("Old"));

        runtime.Scenes.Load(2);
        runtime.Frame(1f / 60f);
        Assert.Null(runtime.SceneLoadFailure);
        Assert.NotNull(runtime.FindByPath("New"));
    }
}
