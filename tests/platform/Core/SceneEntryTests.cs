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

        protected internal override void BeforeFirstFrame() => Runtime.Scenes.Load(1);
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
        Assert.Equal(["second 1"], announced);
    }
}
