/*
 * Checks what a newly entered scene can observe: the frames its physics steps fall in, and the
 * scene name its components read during their lifecycle calls. Each test builds a TestWorld from
 * scenes written in code; Scenes.Load only asks for a switch, which is carried out inside a frame.
 * The nested components write into lists the test owns, so the records outlive the scene.
 */
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Core;

[Collection("Runtime")]
public sealed class SceneEntryTests
{
    private sealed class SceneNameReader : Component
    {
        public List<string> Seen { get; init; } = [];

        protected internal override void Created() => Seen.Add($"created in {Runtime.Scenes.ActiveName} {Runtime.Scenes.ActiveIndex}");

        protected internal override void Activated() => Seen.Add($"activated in {Runtime.Scenes.ActiveName} {Runtime.Scenes.ActiveIndex}");

        protected internal override void Deactivated() => Seen.Add($"deactivated in {Runtime.Scenes.ActiveName}");

        /// <summary>
        /// The second scene's reader would ask for a load as well, so the test runs a single frame.
        /// </summary>
        protected internal override void BeforeFirstFrame() => Runtime.Scenes.Load(1);
    }

    private sealed class StepCounter : Component
    {
        public List<long> Steps { get; init; } = [];

        protected internal override void EveryPhysicsStep() => Steps.Add(Time.FrameCount);
    }

    // Frames of 1/60 s against steps of 0.02 s fall in a pattern that repeats every six frames; a scene must play
    // the same whichever frame of that pattern the scene before it ended in.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void ASceneEntered_StartsItsPhysicsStepsAfresh_WhereverTheLastSceneLeftThem(int framesBefore)
    {
        var steps = new List<long>();
        var world = new TestWorld(new CodeSceneSource()
            .Add("first", (_, _) => { })
            .Add("second", (rt, roots) => roots.Add(TestWorld.Object(rt, "counter", new StepCounter { Steps = steps }))));
        world.Frames(framesBefore, 1f / 60f);
        world.Runtime.Scenes.Load(1);
        world.Frames(1, 1f / 60f);
        var entered = world.Runtime.Time.FrameCount;

        world.Frames(12, 1f / 60f);

        // One frame is 0.0167 s, short of a 0.02 s step, so the first frame after entry runs none;
        // the second reaches 0.0333 s and runs one. The remainder shrinks to nothing at frame 6,
        // which makes frame 7 another empty one.
        Assert.Equal([2, 3, 4, 5, 6, 8, 9, 10, 11, 12], steps.Select(f => f - entered));
    }

    [Fact]
    public void ComponentsOfASceneBeingEntered_SeeItAsTheActiveScene_AndTheOldOnesLeaveInTheOldOne()
    {
        var seen = new List<string>();
        var announced = new List<string>();
        void Build(Runtime rt, List<SceneObject> roots)
        {
            var o = new SceneObject(rt, "reader");
            o.AddComponent(new SceneNameReader { Seen = seen });
            roots.Add(o);
        }

        var world = new TestWorld(new CodeSceneSource().Add("first", Build).Add("second", Build));
        world.Runtime.Scenes.SceneActivated += (name, index) => announced.Add($"{name} {index}");
        world.Frames(1);

        Assert.Equal(
            ["created in first 0", "activated in first 0", "deactivated in first", "created in second 1", "activated in second 1"],
            seen);
        // The handler was attached after the constructor had entered the first scene, so only the
        // switch is announced.
        Assert.Equal(["second 1"], announced);
    }
}
