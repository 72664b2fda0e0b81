/*
 * Covers live editing of a scene in two halves that are tested apart. The first two tests rewrite
 * the scene file, request a reload and run a frame, then compare objects and camera with those
 * from before. The last one checks the watcher that notices a saved file, without any runtime.
 */
using System.Numerics;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.App.Tests.Content;

/// <summary>The active scene loaded again from its edited files, the view kept; a broken edit changes nothing.</summary>
[Collection("Runtime")]
public sealed class SceneReloadTests
{
    /// <summary>
    /// The tests edit this text by exact replacement, so spacing matters: a pattern that no longer
    /// matches leaves the file unchanged. The order matters too, as Box is objects[1] in the
    /// expected error path.
    /// </summary>
    private const string Scene = """
        {"objects": [
          {"name": "Target", "position": [0, 0, 0]},
          {"name": "Box", "position": [1, 0, 0], "components": [{"type": "MeshRenderer", "size": [1, 1, 1]}]},
          {"name": "Main Camera", "position": [0, 9, -7],
            "components": [{"type": "Camera"}, {"type": "CameraRig", "follow": "@Target", "followOffset": [0, 9, -7], "damping": 0.4}]}
        ]}
        """;

    [Fact]
    public void An_edited_scene_loads_again_with_the_camera_where_it_was()
    {
        using var content = new ContentFixture().Write("scenes/a.json", Scene);
        var runtime = content.LoadScene("scenes/a.json");
        var reload = new SceneReload(runtime);
        runtime.Frame(1 / 60f);
        var camera = Camera.MainOf(runtime)!;
        var view = new Vector3(5, 9, 3);
        // Put away from the rig's goal, (0, 9, -7), so a view that was kept can be told from one
        // that was reset.
        camera.Transform.Position = view;
        content.Write("scenes/a.json", Scene.Replace("\"position\": [1, 0, 0]", "\"position\": [4, 0, 0]", StringComparison.Ordinal));

        reload.Request();
        runtime.Frame(1 / 60f);

        Assert.Null(runtime.SceneLoadFailure);
        Assert.Equal(new Vector3(4, 0, 0), runtime.FindByPath("Box")!.Transform.Position);
        var after = Camera.MainOf(runtime)!;
        // Proves the scene was rebuilt; the old camera would pass the position check without any
        // reload.
        Assert.NotSame(camera, after);
        Assert.Equal(view, after.Transform.Position);

        // The rig goes on smoothly from the kept view rather than jumping to its target.
        runtime.Frame(1 / 60f);
        var moved = after.Transform.Position;
        // The goal is about 11.18 units from the view, so one frame must move the camera by more
        // than 0 and less than about 5.59.
        Assert.True(Vector3.Distance(moved, view) > 0f && Vector3.Distance(moved, view) < Vector3.Distance(view, new Vector3(0, 9, -7)) / 2,
            $"the camera went from {view} to {moved}");
    }

    [Fact]
    public void A_broken_edit_is_reported_in_one_line_and_the_running_scene_stays()
    {
        using var content = new ContentFixture().Write("scenes/a.json", Scene);
        var runtime = content.LoadScene("scenes/a.json");
        var reload = new SceneReload(runtime);
        runtime.Frame(1 / 60f);
        var box = runtime.FindByPath("Box")!;
        // The misspelt key is still valid JSON, so the refusal comes from checking settings, not
        // from parsing.
        content.Write("scenes/a.json", Scene.Replace("\"size\": [1, 1, 1]", "\"szie\": [1, 1, 1]", StringComparison.Ordinal));

        reload.Request();
        runtime.Frame(1 / 60f);

        Assert.StartsWith("scenes/a.json: $.objects[1].components[0].szie: unknown setting of MeshRenderer", runtime.SceneLoadFailure?.Message, StringComparison.Ordinal);
        Assert.Same(box, runtime.FindByPath("Box"));
        Assert.True(SceneEntity.Exists(box));

        // Fixed, the next reload clears the failure.
        content.Write("scenes/a.json", Scene);
        reload.Request();
        runtime.Frame(1 / 60f);
        Assert.Null(runtime.SceneLoadFailure);
        // The text equals the one first loaded, yet a new Box shows that the reload took place.
        Assert.NotSame(box, runtime.FindByPath("Box"));
    }

    [Fact]
    public void A_saved_file_is_noticed_once_when_the_folder_is_quiet()
    {
        using var content = new ContentFixture().Write("scenes/a.json", Scene);
        using var watcher = new ContentWatcher(content.Content);
        Assert.False(watcher.TakeChange());

        // The added space changes the file but not the scene it describes.
        content.Write("scenes/a.json", Scene + " ");
        var noticed = false;
        // Polls every 50 ms for at most 5 seconds, since file notices arrive at no fixed time.
        for (var waited = 0; waited < 5000 && !noticed; waited += 50)
        {
            Thread.Sleep(50);
            noticed = watcher.TakeChange();
        }

        Assert.True(noticed);
        // Taking the change uses it up, so one save is not reported twice.
        Assert.False(watcher.TakeChange());
    }
}
