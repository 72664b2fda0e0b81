/*
 * Checks how frame systems are installed into a Runtime and what components do without them. The
 * theory loads a one-object TestWorld with no systems and reads the outcome from its log. The
 * other tests build a bare Runtime, so they can install before any scene is loaded, which is the
 * order Install insists on. Sharing the "Runtime" collection keeps these tests from running in
 * parallel with others in it.
 */
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Navigation;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.UI;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Core;

[Collection("Runtime")]
public sealed class SystemInstallTests
{
    public static TheoryData<string, string> NeedsOfComponents() => new()
    {
        { nameof(BoxCollider), nameof(PhysicsWorld) },
        { nameof(RigidBody), nameof(PhysicsWorld) },
        { nameof(Animator), nameof(AnimationSystem) },
        { nameof(LookAtConstraint), nameof(AnimationSystem) },
        { nameof(NavigationAgent), nameof(NavigationWorld) },
        { nameof(Canvas), nameof(UISystem) },
    };

    /// <summary>
    /// The last arm catches any other name, so a new row in NeedsOfComponents needs an arm here
    /// too; otherwise a Canvas is built and the error text names the wrong component.
    /// </summary>
    private static Component Make(string type) => type switch
    {
        nameof(BoxCollider) => new BoxCollider(),
        nameof(RigidBody) => new RigidBody(),
        nameof(Animator) => new Animator(),
        nameof(LookAtConstraint) => new LookAtConstraint(),
        nameof(NavigationAgent) => new NavigationAgent(),
        _ => new Canvas(),
    };

    [Theory]
    [MemberData(nameof(NeedsOfComponents))]
    public void AComponentWhoseSystemIsMissing_FailsAtActivation_NamingItselfAndTheSystem(string component, string system)
    {
        var world = new TestWorld((rt, roots) => roots.Add(TestWorld.Object(rt, "Thing", Make(component))));

        var error = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains($"MissingSystemException in {component} on 'Thing': Thing ({component}) needs {system}", error.Text, StringComparison.Ordinal);
        // The failed component must not be tried again: two more frames still leave a single error
        // in the log.
        world.Frames(2);
        Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void EveryPhase_HasItsPlace_EmptyUntilASystemTakesIt()
    {
        var runtime = new Runtime(new CodeSceneSource().Add("empty", (_, _) => { }));
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            Assert.Null(runtime.SystemIn(phase));
        }
    }

    [Fact]
    public void InstalledSystems_AreFoundByType_AndTakeTheirPhases_InTheOrderGiven()
    {
        var physics = new PhysicsWorld();
        var animation = new AnimationSystem();
        var ui = new UISystem();
        var runtime = new Runtime(new CodeSceneSource().Add("empty", (_, _) => { }));
        runtime.Install(physics, animation, ui);

        // Systems keeps the order of the arguments, while SystemIn goes by the phase a system runs
        // in.
        Assert.Equal([physics, animation, ui], runtime.Systems);
        Assert.Same(physics, runtime.SystemIn(FramePhase.PhysicsSteps));
        Assert.Same(animation, runtime.SystemIn(FramePhase.Animation));
        Assert.Same(ui, runtime.SystemIn(FramePhase.UIPointer));
        Assert.Same(physics, runtime.Services.Get<PhysicsWorld>());
        Assert.Same(runtime, physics.Runtime);
    }

    [Fact]
    public void ASecondSystemOfAType_OrOfAPhase_AndAnInstallAfterTheFirstScene_AreRefused()
    {
        var runtime = new Runtime(new CodeSceneSource().Add("one", (rt, roots) => roots.Add(TestWorld.Object(rt, "o", new Probe()))));
        runtime.Install(new PhysicsWorld());

        var twice = Assert.Throws<InvalidOperationException>(() => runtime.Install(new PhysicsWorld()));
        Assert.Contains("PhysicsWorld is already installed", twice.Message, StringComparison.Ordinal);
        // OtherPhysics is a different type, so it gets past the duplicate type check and is
        // stopped by the phase that PhysicsWorld already holds.
        var slot = Assert.Throws<InvalidOperationException>(() => runtime.Install(new OtherPhysics()));
        Assert.Contains("PhysicsWorld already runs in PhysicsSteps", slot.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(runtime.Systems, s => s is OtherPhysics);

        runtime.LoadSceneNow(0);
        // Neither the type nor the phase of UISystem is taken, so the loaded scene is the only
        // ground for refusal, and the phase must stay empty afterwards.
        var late = Assert.Throws<InvalidOperationException>(() => runtime.Install(new UISystem()));
        Assert.Contains("before the first scene", late.Message, StringComparison.Ordinal);
        Assert.Null(runtime.SystemIn(FramePhase.UIPointer));
    }

    private sealed class OtherPhysics : IRuntimeSystem, IFrameSystem
    {
        public FramePhase Phase => FramePhase.PhysicsSteps;

        public void Install(Runtime runtime)
        {
        }

        public void RunPhase(float deltaTime)
        {
        }
    }
}
