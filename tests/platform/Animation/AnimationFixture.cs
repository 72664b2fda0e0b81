/*
 * Builds a small running world for the animation tests: the constructor turns a test's build
 * callback into a scene, attaches a log sink and the animation system, and loads the scene at
 * once. When it returns, the callback has run and no frame has been stepped yet. Tests then move
 * time on with Frames and read animators, constraints or Log.
 */
using KnifeOrbit.Platform.Animation;

namespace KnifeOrbit.Platform.Tests.Animation;

/// <summary>A runtime with the animation system attached and one scene built by the test.</summary>
internal sealed class AnimationFixture
{
    /// <summary>
    /// No state names a clip, so the controller can be read without clip files. Transitions without
    /// a duration switch within one frame, while Idle and Walk fade over 0.2 s. Attack leaves by
    /// exit time alone: 1.0 of its 0.5 s length, then a 0.1 s fade.
    /// </summary>
    public const string Controller = """
        {
          "parameters": [
            { "name": "Speed", "type": "float" },
            { "name": "Armed", "type": "bool" },
            { "name": "Attack", "type": "trigger" },
            { "name": "Death", "type": "trigger" }
          ],
          "defaultState": "Idle",
          "states": [
            { "name": "Idle", "length": 1 },
            { "name": "Walk", "length": 0.5 },
            { "name": "Attack", "length": 0.5 },
            { "name": "Aim", "length": 1 },
            { "name": "Death", "length": 1 }
          ],
          "transitions": [
            { "from": "any", "to": "Death", "conditions": [ { "parameter": "Death", "mode": "trigger" } ] },
            { "from": "Idle", "to": "Walk", "duration": 0.2, "conditions": [ { "parameter": "Speed", "mode": "greater", "threshold": 0.1 } ] },
            { "from": "Walk", "to": "Idle", "duration": 0.2, "conditions": [ { "parameter": "Speed", "mode": "less", "threshold": 0.1 } ] },
            { "from": "Idle", "to": "Aim", "conditions": [ { "parameter": "Armed", "mode": "true" } ] },
            { "from": "Aim", "to": "Idle", "conditions": [ { "parameter": "Armed", "mode": "false" } ] },
            { "from": "Idle", "to": "Attack", "conditions": [ { "parameter": "Attack", "mode": "trigger" } ] },
            { "from": "Attack", "to": "Idle", "exitTime": 1.0, "duration": 0.1 }
          ]
        }
        """;

    /// <summary>
    /// The sink goes in before the load so that messages logged while loading are caught, and the
    /// system is installed before the scene's components exist.
    /// </summary>
    public AnimationFixture(Action<Runtime, List<SceneObject>> build, bool evaluatePoses = false)
    {
        Runtime = new Runtime(new CodeSceneSource().Add("test", build));
        Log = new MemoryLogSink();
        Runtime.Log.AddSink(Log);
        System = new AnimationSystem { EvaluatePoses = evaluatePoses };
        Runtime.Install(System);
        Runtime.LoadSceneNow(0);
    }

    public Runtime Runtime { get; }

    public AnimationSystem System { get; }

    public MemoryLogSink Log { get; }

    /// <summary>
    /// Without a clip loader, a controller that names a clip fails with an error carrying that
    /// clip's path.
    /// </summary>
    public static AnimatorController Read(string json, Func<string, AnimationClip>? clips = null) =>
        AnimatorControllerReader.Read("test.json", json, clips ?? (p => throw new AnimationContentException(p, "$", "no clips in this test")));

    public static Animator AddAnimator(SceneObject o, string json = Controller)
    {
        var a = o.AddComponent<Animator>();
        a.Controller = Read(json);
        return a;
    }

    /// <summary>
    /// The default step of 0.05 s is what expected values in the tests are worked out from;
    /// changing it shifts them.
    /// </summary>
    public void Frames(int count, float dt = 0.05f)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(dt);
        }
    }
}
