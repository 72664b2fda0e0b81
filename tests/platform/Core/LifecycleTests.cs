
/*
 * Pins down the order in which a runtime creates, activates, starts, runs and destroys objects and
 * their components. Probe components write "label:moment" lines to a journal, and the order tests
 * compare the whole list, so an extra or misplaced call fails as surely as a missing one. The
 * TestWorld constructor loads the first scene, which puts the creation and activation lines in the
 * journal before any frame runs. Tests concerned with later moments clear those lines or filter
 * them out. Objects made in the scene callbacks are kept in captured locals for use afterwards.
 */
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Core;

[Collection("Runtime")]
public sealed class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every journal starts empty.
    /// </summary>
    private readonly List<string> journal = [];

    [Fact]
    public void SceneLoad_CreatesAndActivatesEverything_BeforeAnyFirstFrameStep()
    {
        var world = new TestWorld((rt, roots) =>
        {
            var a = TestWorld.Object(rt, "a");
            a.AddComponent(new Probe { Journal = journal, Label = "a" });
            var child = TestWorld.Object(rt, "a1", a.Transform);
            child.AddComponent(new Probe { Journal = journal, Label = "a1" });
            var b = TestWorld.Object(rt, "b");
            b.AddComponent(new Probe { Journal = journal, Label = "b" });
            roots.Add(a);
            roots.Add(b);
        });

        // The whole scene is created before anything is activated, so a component that wakes can
        // count on the others being there. Both passes go depth first, with a1 straight after its
        // parent a and before b.
        Assert.Equal(
            ["a:created", "a1:created", "b:created", "a:activated", "a1:activated", "b:activated"],
            journal);

        world.Frames(1);
        // Each phase passes over all components before the next phase begins. The first six lines,
        // written by the load, are skipped.
        Assert.Equal(
            ["a:start", "a1:start", "b:start", "a:physics", "a1:physics", "b:physics", "a:frame", "a1:frame", "b:frame", "a:late", "a1:late", "b:late"],
            journal.Skip(6));
    }

    [Fact]
    public void InstantiationMidFrame_IsCreatedAndActivatedAtOnce_AndStartsNextFrame()
    {
        var template = new CodeTemplate("spawned", o => o.AddComponent(new Probe { Journal = journal, Label = "new" }));
        var spawnedOnce = false;
        var world = new TestWorld((rt, roots) =>
        {
            var a = TestWorld.Object(rt, "a");
            a.AddComponent(new Probe
            {
                Journal = journal,
                Label = "a",
                OnEveryFrame = p =>
                {
                    // Without this guard the second frame would spawn another copy and lengthen
                    // the journal.
                    if (!spawnedOnce)
                    {
                        spawnedOnce = true;
                        var made = p.Instantiate(template);
                        // An exception in a frame step is logged and not passed on, so a failure
                        // here would show up as a missing "after-instantiate" line.
                        Assert.Equal("spawned", made.Name);
                        journal.Add("after-instantiate");
                    }
                },
            });
            roots.Add(a);
        });
        journal.Clear();

        world.Frames(2);

        // The new component gets no late step in the frame that made it. Its start opens the
        // second frame, ahead of that frame's physics.
        Assert.Equal(
            ["a:start", "a:physics", "a:frame", "new:created", "new:activated", "after-instantiate", "a:late",
             "new:start", "a:physics", "new:physics", "a:frame", "new:frame", "a:late", "new:late"],
            journal);
    }

    [Fact]
    public void Activation_FollowsTheObjectFlagsOfTheWholeAncestry_AndTheEnabledFlag()
    {
        Probe? probe = null;
        SceneObject? parent = null;
        var world = new TestWorld((rt, roots) =>
        {
            parent = TestWorld.Object(rt, "parent");
            var child = TestWorld.Object(rt, "child", parent.Transform);
            probe = (Probe)child.AddComponent(new Probe { Journal = journal, Label = "c" });
            roots.Add(parent);
        });
        journal.Clear();

        parent!.SetActive(false);
        Assert.False(probe!.IsActive);
        Assert.False(probe.Object.ActiveInHierarchy);
        // The child's own flag is untouched; it is inactive only through its parent.
        Assert.True(probe.Object.ActiveSelf);
        parent.SetActive(true);
        probe.Enabled = false;
        // Setting the value it already has must write no second line.
        probe.Enabled = false;
        probe.Enabled = true;
        probe.Object.SetActive(false);
        // The object is already inactive, so this writes nothing, and neither does the next line,
        // because the component is now disabled. The eight changes therefore leave five lines.
        probe.Enabled = false;
        probe.Object.SetActive(true);

        Assert.Equal(
            ["c:deactivated", "c:activated", "c:deactivated", "c:activated", "c:deactivated"],
            journal);

        // The object is active but the component is disabled, so its start waits until it is
        // enabled.
        world.Frames(1);
        Assert.DoesNotContain("c:start", journal);
        probe.Enabled = true;
        world.Frames(1);
        Assert.Equal(1, journal.Count(j => j == "c:start"));
    }

    [Fact]
    public void DestroyedObject_WorksUntilTheEndOfFrame_ThenTestsAbsentAndFailsClearly()
    {
        SceneObject? target = null;
        var world = new TestWorld((rt, roots) =>
        {
            target = TestWorld.Object(rt, "target");
            target.AddComponent(new Probe { Journal = journal, Label = "t" });
            roots.Add(target);
        });
        world.Frames(1);
        journal.Clear();

        world.Runtime.Destroy(target!);
        // Destroy only records the request; the object still exists and can be moved until the
        // frame ends.
        Assert.True(SceneEntity.Exists(target));
        target!.Transform.Position = System.Numerics.Vector3.One;
        world.Frames(1);

        Assert.False(SceneEntity.Exists(target));
        Assert.False(SceneEntity.Exists(target.Components[0]));
        // The doomed object still gets its full last frame and is deactivated after the late step.
        Assert.Equal(["t:physics", "t:frame", "t:late", "t:deactivated"], journal);
        // Use after destruction throws, and the message names the object so that the caller can be
        // traced.
        var failure = Assert.Throws<MissingObjectException>(() => target.SetActive(true));
        Assert.Contains("'target'", failure.Message, StringComparison.Ordinal);
        Assert.Null(world.Runtime.FindFirst<Probe>());
    }

    [Fact]
    public void ObjectsAndComponents_GoThroughTheSameStates_AndDeactivationDuringDestructionSeesDestroying()
    {
        SceneObject? parent = null;
        Probe? child = null;
        var world = new TestWorld((rt, roots) =>
        {
            parent = TestWorld.Object(rt, "parent");
            var c = TestWorld.Object(rt, "child", parent.Transform);
            child = (Probe)c.AddComponent(new Probe { Journal = journal, Label = "c" });
            roots.Add(parent);
        });
        var states = new List<string>();
        // Notes the states of the component, its object and the parent at the moment of
        // deactivation. All three must read Destroying, so the whole tree is marked before the
        // child hears of it.
        child!.OnDeactivated = p => states.Add($"{p.State}/{p.Object.State}/{parent!.State}");
        // Made outside the scene's roots, so the object and its component are never activated and
        // stay New.
        var fresh = new SceneObject(world.Runtime, "fresh");
        var unmade = new Probe();
        fresh.AddComponent(unmade);
        Assert.Equal((LifeState.New, LifeState.New), (fresh.State, unmade.State));
        Assert.Equal((LifeState.Live, LifeState.Live, false), (parent!.State, child.State, child.HasStarted));

        world.Runtime.Destroy(parent);
        // The request marks only the object it was made on; the child stays Live and active until
        // the end of the frame.
        Assert.Equal((LifeState.DestroyRequested, LifeState.Live), (parent.State, child.Object.State));
        Assert.True(parent.IsDestroyRequested && child.IsActive);
        world.Frames(1);

        // Asked to go before its first frame, it still had it, and its frame's moments, before the end.
        Assert.True(child.HasStarted);
        // The journal was not cleared here, so the lines from the scene load are filtered out.
        Assert.Equal(["c:start", "c:physics", "c:frame", "c:late", "c:deactivated"], journal.Where(j => j is not "c:created" and not "c:activated"));
        Assert.Equal(["Destroying/Destroying/Destroying"], states);
        Assert.Equal((LifeState.Destroyed, LifeState.Destroyed, LifeState.Destroyed), (parent.State, child.Object.State, child.State));
        // The flag holds only while the request is pending, not once the object is destroyed.
        Assert.False(parent.IsDestroyRequested);
    }

    [Fact]
    public void AComponentSwitchedOffAndOnBeforeItsFirstFrame_StartsOnce()
    {
        Probe? probe = null;
        var world = new TestWorld((rt, roots) =>
        {
            var o = TestWorld.Object(rt, "o");
            probe = (Probe)o.AddComponent(new Probe { Journal = journal, Label = "p" });
            roots.Add(o);
        });
        // Activates the component three times in all, counting the scene load, before any frame
        // has run. The start must still come once, and the second frame must not repeat it.
        probe!.Enabled = false;
        probe.Enabled = true;
        probe.Object.SetActive(false);
        probe.Object.SetActive(true);
        world.Frames(2);

        Assert.Equal(1, journal.Count(j => j == "p:start"));
    }

    [Fact]
    public void AComponentWithoutAFirstFrameStep_CountsAsStartedByTheSamePassAsTheOthers()
    {
        Probe? probe = null;
        Plain? plain = null;
        Plain? off = null;
        Ticking? ticking = null;
        var world = new TestWorld((rt, roots) =>
        {
            var o = TestWorld.Object(rt, "o");
            probe = (Probe)o.AddComponent(new Probe { Journal = journal, Label = "p" });
            plain = (Plain)o.AddComponent(new Plain());
            off = (Plain)o.AddComponent(new Plain());
            ticking = (Ticking)o.AddComponent(new Ticking());
            roots.Add(o);
        });
        // Disabled before the first frame, so the pass that starts the others goes by without it.
        off!.Enabled = false;
        Assert.Equal((false, false, false), (probe!.HasStarted, plain!.HasStarted, ticking!.HasStarted));

        world.Frames(1);
        Assert.Equal((true, true, true, false), (probe.HasStarted, plain.HasStarted, ticking.HasStarted, off.HasStarted));
        // A component that overrides only EveryFrame gets its step in the very frame that starts
        // it.
        Assert.Equal(1, ticking.Frames);

        // Switched on after its pass went by, or made between frames: started by the next pass.
        off.Enabled = true;
        var late = probe.Object.AddComponent<Plain>();
        Assert.False(off.HasStarted || late.HasStarted);
        world.Frames(1);
        Assert.True(off.HasStarted && late.HasStarted);
        Assert.Equal(2, ticking.Frames);
    }

    [Fact]
    public void ThrowingComponent_IsLoggedWithObjectComponentAndMessage_AndTheNextOneStillRuns()
    {
        var world = new TestWorld((rt, roots) =>
        {
            // Comes first among the roots, so the good component can only run if the failure
            // before it was contained.
            var bad = TestWorld.Object(rt, "bad");
            bad.AddComponent(new Probe
            {
                Journal = journal,
                Label = "bad",
                OnEveryFrame = _ => throw new InvalidOperationException("boom"),
            });
            var good = TestWorld.Object(rt, "good");
            good.AddComponent(new Probe { Journal = journal, Label = "good" });
            roots.Add(bad);
            roots.Add(good);
        });

        world.Frames(2);

        var errors = world.Log.At(LogLevel.Error).Select(e => e.Text).ToList();
        // Two frames give two errors, so a component that throws is not switched off after its
        // first failure.
        Assert.Equal(2, errors.Count);
        Assert.Contains("bad", errors[0], StringComparison.Ordinal);
        Assert.Contains("Probe", errors[0], StringComparison.Ordinal);
        Assert.Contains("boom", errors[0], StringComparison.Ordinal);
        Assert.Equal(2, journal.Count(j => j == "good:frame"));
        Assert.Equal(2, journal.Count(j => j == "good:late"));
    }

    [Fact]
    public void AFailure_IsOneLineOnTheConsole_AndKeepsItsStackTraceInTheLogFile()
    {
        using var console = new StringWriter();
        using var file = new StringWriter();
        var world = new TestWorld((rt, roots) =>
        {
            // Both sinks receive the same entries; only the second is asked for details, which is
            // where the stack trace goes.
            rt.Log.AddSink(new ConsoleLogSink(console, colour: false));
            rt.Log.AddSink(new ConsoleLogSink(file, colour: false, details: true));
            roots.Add(TestWorld.Object(rt, "bad", new Probe { Journal = journal, OnEveryFrame = Fail }));
        });

        world.Frames(1);

        // Fails if any line of the stack trace reaches the console.
        var line = Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Only the end is compared, since other text may stand before it. TrimEnd removes the
        // carriage return that the split on '\n' leaves on Windows.
        Assert.EndsWith("error: InvalidOperationException in Probe on 'bad': boom", line.TrimEnd(), StringComparison.Ordinal);
        var kept = file.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The file opens with the very line the console got, and the trace follows below it.
        Assert.Equal(line, kept[0]);
        Assert.True(kept.Length > 1, file.ToString());
        Assert.All(kept[1..], l => Assert.StartsWith("    at ", l, StringComparison.Ordinal));
        Assert.Contains(kept, l => l.Contains(nameof(Fail), StringComparison.Ordinal));
    }

    /// <summary>
    /// An inlined method has no stack frame of its own, and the test looks for this method's name
    /// in the trace.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Fail(Probe probe) => throw new InvalidOperationException("boom");

    /// <summary>
    /// Overrides nothing, so HasStarted can only come from the runtime's own pass.
    /// </summary>
    private sealed class Plain : Component;

    /// <summary>
    /// Overrides EveryFrame but no first-frame step, and counts its frames so that a skipped or
    /// doubled one shows.
    /// </summary>
    private sealed class Ticking : Component
    {
        public int Frames { get; private set; }

        protected internal override void EveryFrame() => Frames++;
    }

    [Fact]
    public void SceneLoadRequestedMidFrame_LeavesTheRestOfTheFrameInTheOldScene()
    {
        var scenes = new CodeSceneSource()
            .Add("first", (rt, roots) =>
            {
                var requester = TestWorld.Object(rt, "requester");
                requester.AddComponent(new Probe
                {
                    Journal = journal,
                    Label = "old1",
                    OnEveryFrame = p => p.Runtime.Scenes.Load(1),
                });
                var other = TestWorld.Object(rt, "other");
                other.AddComponent(new Probe { Journal = journal, Label = "old2" });
                roots.Add(requester);
                roots.Add(other);
            })
            .Add("second", (rt, roots) =>
            {
                var o = TestWorld.Object(rt, "fresh");
                o.AddComponent(new Probe { Journal = journal, Label = "new" });
                roots.Add(o);
            });
        var world = new TestWorld(scenes);
        journal.Clear();

        world.Frames(1);

        // old2 still gets its frame and late steps after old1 has asked for the load. The old
        // scene is then deactivated and the new one created and activated within the same call,
        // but the new scene's start has to wait for the next frame.
        Assert.Equal(
            ["old1:start", "old2:start", "old1:physics", "old2:physics", "old1:frame", "old2:frame", "old1:late", "old2:late",
             "old1:deactivated", "old2:deactivated", "new:created", "new:activated"],
            journal);
        Assert.Equal("second", world.Runtime.Scenes.ActiveName);
        Assert.Equal(1, world.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void FindFirst_ReturnsTheEarliestCreatedActiveComponent_AndFindWithTagSkipsInactiveObjects()
    {
        Probe? first = null, second = null;
        var world = new TestWorld((rt, roots) =>
        {
            var a = TestWorld.Object(rt, "a");
            first = (Probe)a.AddComponent(new Probe { Journal = journal });
            var b = TestWorld.Object(rt, "b");
            b.Tag = "Player";
            second = (Probe)b.AddComponent(new Probe { Journal = journal });
            roots.Add(a);
            roots.Add(b);
        });

        Assert.Same(first, world.Runtime.FindFirst<Probe>());
        // A disabled component is passed over, so the search falls to the next one created.
        first!.Enabled = false;
        Assert.Same(second, world.Runtime.FindFirst<Probe>());
        Assert.Same(second!.Object, world.Runtime.FindWithTag("Player"));
        second.Object.SetActive(false);
        // The tag is still set, but the search skips the object because it is inactive. FindFirst
        // then finds nothing either, as one probe is disabled and the other sits on that object.
        Assert.Null(world.Runtime.FindWithTag("Player"));
        Assert.Null(world.Runtime.FindFirst<Probe>());
    }

    /// <summary>
    /// Searches from inside its own activation and notes the first probe's label, the name of the
    /// object tagged "Hub" and the labels of all probes found, with "none" for a miss.
    /// </summary>
    private sealed class Seeker : Component
    {
        public List<string> Seen { get; } = [];

        protected internal override void Activated()
        {
            var all = new List<Probe>();
            Runtime.FindAll(all);
            Seen.Add($"{FindFirst<Probe>()?.Label ?? "none"} {FindWithTag("Hub")?.Name ?? "none"} {string.Join(",", all.Select(p => p.Label))}");
        }
    }

    [Fact]
    public void AComponentWakingInASceneLoad_FindsTheSceneObjectsAfterIt_ButNotThoseSwitchedOff()
    {
        // The first root of the scene, so it wakes before the others; what it finds has been
        // created but not yet activated.
        var early = new Seeker();
        Seeker? spawned = null;
        var world = new TestWorld((rt, roots) =>
        {
            roots.Add(TestWorld.Object(rt, "seeker", early));
            var off = TestWorld.Object(rt, "off", new Probe { Label = "off" });
            // Carries the same tag as the real hub and comes before it, so a search that did not
            // skip inactive objects would return this one.
            off.Tag = "Hub";
            off.SetActive(false);
            roots.Add(off);
            var disabled = new Probe { Label = "disabled" };
            roots.Add(TestWorld.Object(rt, "disabled", disabled));
            // Here the object stays active and only the component is off, which must hide it from
            // the searches as well.
            disabled.Enabled = false;
            var parent = TestWorld.Object(rt, "parent");
            var hub = TestWorld.Object(rt, "hub", parent.Transform);
            hub.Tag = "Hub";
            hub.AddComponent(new Probe { Label = "late" });
            roots.Add(parent);
        });

        // An instantiated tree wakes the same way: its first component finds what comes after it in the tree.
        var template = new CodeTemplate("copy", root =>
        {
            // The assignment inside the call keeps hold of the component, so its notes can be read
            // after instantiation.
            root.AddComponent(spawned = new Seeker());
            root.AddComponent(new Probe { Label = "copied" });
        });
        // Hides the hub and its "late" probe, which leaves the copy's own probe as the only one
        // its seeker can find.
        world.Runtime.FindByPath("parent")!.SetActive(false);
        world.Runtime.Instantiate(template);

        // Reads as first probe "late", tagged object "hub" and the full list "late"; "off" and
        // "disabled" are absent.
        Assert.Equal(["late hub late"], early.Seen);
        Assert.Equal(["copied none copied"], spawned!.Seen);
    }
}
