/*
 * Checks that animation content named by a scene reaches running components. One test writes a
 * level file to a temporary folder and builds it through the content library; the other builds its
 * object in code and gives it a path that cannot load. Both register an AnimationLibrary on the
 * repository's assets and install the AnimationSystem before the scene loads, then step frames and
 * judge the outcome by component state and by what reached the log.
 */
using System.Numerics;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Platform.Tests.Animation;

/// <summary>Animators and look-at constraints as a level file gives them, with the shipped controllers.</summary>
[Collection("Runtime")]
public sealed class AnimationContentTests
{
    /// <summary>
    /// Gun sits at (0, 1, 0) under an Enemy with no position of its own, and Target at (5, 1, 0),
    /// so the aim is level and along +X. The Forward check in the test rests on these numbers.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            { "name": "Target", "position": [5, 1, 0] },
            {
              "name": "Enemy",
              "components": [ { "type": "Animator", "controller": "animation/humanoid.json" } ],
              "children": [
                {
                  "name": "Gun", "position": [0, 1, 0],
                  "components": [ { "type": "LookAtConstraint", "sources": [ { "source": "@Target", "weight": 1 } ] } ]
                }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void LevelFile_GivesTheAnimatorItsControllerAndTheConstraintItsSources()
    {
        // Only the scene file lives here; controllers and clips are read from the repository's
        // assets.
        var root = Directory.CreateTempSubdirectory("anim-content-");
        try
        {
            var assets = Path.Combine(ControllerFileTests.RepoRoot(), "content", "assets");
            File.WriteAllText(Path.Combine(root.FullName, "scene.json"), Scene);
            var library = new ContentLibrary(new ContentFolder(root.FullName), new ComponentRegistry());
            var runtime = new Runtime(new CodeSceneSource().Add("scene", (rt, roots) => roots.AddRange(library.BuildScene("scene.json", rt))));
            var log = new MemoryLogSink();
            runtime.Log.AddSink(log);
            runtime.Services.Set(new AnimationLibrary(assets));
            runtime.Install(new AnimationSystem());
            runtime.LoadSceneNow(0);

            var animator = runtime.FindByPath("Enemy")!.GetComponent<Animator>()!;
            Assert.Equal("Idle", animator.CurrentStateName);
            // One frame is enough to start the move to Walk, so the test reads the next state and
            // not the current one.
            animator.SetFloat(NameHash.Of("VerticalMovement"), -1f);
            runtime.Frame(1 / 60f);
            Assert.Equal("Walk", animator.NextStateName);
            animator.SetTrigger(NameHash.Of("Death"));
            runtime.Frame(1 / 60f);
            Assert.Equal("Death", animator.NextStateName);

            var gun = runtime.FindByPath("Enemy/Gun")!.Transform;
            Assert.True(Vector3.Distance(gun.Forward, Vector3.UnitX) < 1e-3f);
            // A bad reference or controller would be logged and not thrown, so an empty log is
            // part of the result.
            Assert.Empty(log.Entries);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void AnimatorWithABrokenController_LogsWhereAndWhy_AndTheSceneStillRuns()
    {
        var runtime = new Runtime(new CodeSceneSource().Add("scene", (rt, roots) =>
        {
            var o = new SceneObject(rt, "Enemy");
            var a = new Animator();
            // The field is not public, so it is set by reflection and named as a string. If it is
            // renamed, GetField returns null and this line throws.
            typeof(Animator).GetField("controller", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                .SetValue(a, "animation/clips/none.json");
            o.AddComponent(a);
            roots.Add(o);
        }));
        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        runtime.Services.Set(new AnimationLibrary(Path.Combine(ControllerFileTests.RepoRoot(), "content", "assets")));
        runtime.Install(new AnimationSystem());
        runtime.LoadSceneNow(0);
        runtime.Frame(1 / 60f);

        // Loading and one frame together must yield a single entry, so a repeat of the error on
        // the frame would fail here.
        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith("Animator on 'Enemy': animation/clips/none.json: $: no such file", error.Text, StringComparison.Ordinal);
    }
}
