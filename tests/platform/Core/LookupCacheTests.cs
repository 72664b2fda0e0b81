using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Core;

/// <summary>The scene's lookups keep their answers between calls; every change that moves an answer must show.</summary>
[Collection("Runtime")]
public sealed class LookupCacheTests
{
    private interface IMarked;

    private class Marked : Component, IMarked;

    private sealed class LateMarked : Marked;

    private sealed class Other : Component;

    [Fact]
    public void FindFirst_AndFindWithTag_FollowEveryChangeAfterTheyAnswered()
    {
        SceneObject holder = null!;
        Marked early = null!;
        var world = new TestWorld((rt, roots) =>
        {
            holder = TestWorld.Object(rt, "holder");
            early = (Marked)holder.AddComponent(new Marked { Enabled = false });
            roots.Add(holder);
            roots.Add(TestWorld.Object(rt, "plain"));
        });
        var rt = world.Runtime;

        // Each step changes the scene after the lookups have answered, and says what they must answer next.
        Assert.Null(rt.FindFirst<IMarked>());
        Assert.Null(rt.FindFirst<Marked>());
        Assert.Null(rt.FindWithTag("Boss"));

        // A component of a type the scene has not held before.
        var late = rt.CreateObject("late").AddComponent<LateMarked>();
        Assert.Same(late, rt.FindFirst<IMarked>());
        Assert.Same(late, rt.FindFirst<Marked>());
        Assert.Null(rt.FindFirst<Other>());

        // The earlier one switched on comes first again; a change to a type that does not match leaves it so.
        early.Enabled = true;
        holder.AddComponent<Other>();
        Assert.Same(early, rt.FindFirst<Marked>());
        Assert.Same(early, rt.FindFirst<IMarked>());

        // Its object switched off, then destroyed at the end of a frame.
        holder.SetActive(false);
        Assert.Same(late, rt.FindFirst<Marked>());
        holder.SetActive(true);
        Assert.Same(early, rt.FindFirst<IMarked>());
        rt.Destroy(holder);
        world.Frames(1);
        Assert.Same(late, rt.FindFirst<IMarked>());
        Assert.Null(rt.FindFirst<Other>());

        // A type the scene holds none of any more, made again.
        var other = rt.CreateObject("other").AddComponent<Other>();
        Assert.Same(other, rt.FindFirst<Other>());

        // Tags: given, moved to an inactive object, and an object that becomes active.
        var plain = rt.FindByPath("plain")!;
        plain.Tag = "Boss";
        Assert.Same(plain, rt.FindWithTag("Boss"));
        plain.SetActive(false);
        Assert.Null(rt.FindWithTag("Boss"));
        late.Object.Tag = "Boss";
        Assert.Same(late.Object, rt.FindWithTag("Boss"));
        plain.SetActive(true);
        Assert.Same(plain, rt.FindWithTag("Boss"));
        plain.Tag = "Untagged";
        Assert.Same(late.Object, rt.FindWithTag("Boss"));
    }

    [Fact]
    public void FindAll_GivesTheActiveOnesOfEveryMatchingType_InCreationOrder_ThroughChanges()
    {
        var world = new TestWorld((rt, roots) => roots.Add(TestWorld.Object(rt, "plain")));
        var rt = world.Runtime;
        Marked Make(Marked c) => (Marked)rt.CreateObject("m").AddComponent(c);
        var a = Make(new Marked());
        var b = Make(new LateMarked());
        var c = Make(new Marked { Enabled = false });
        var d = Make(new LateMarked());
        rt.CreateObject("o").AddComponent<Other>();

        List<T> All<T>()
            where T : class
        {
            var found = new List<T>();
            rt.FindAll(found);
            return found;
        }

        Assert.Equal([a, b, d], All<IMarked>());
        Assert.Equal([a, b, d], All<Marked>());
        Assert.Equal([b, d], All<LateMarked>());

        // Destroyed at the end of a frame, switched on again, and one more made: the two types' lists interleave.
        rt.Destroy(a.Object);
        world.Frames(1);
        c.Enabled = true;
        var e = Make(new Marked());
        Assert.Equal([b, c, d, e], All<IMarked>());
        Assert.Equal([b, d], All<LateMarked>());
        Assert.Same(b, rt.FindFirst<Marked>());
        rt.Destroy(b.Object);
        world.Frames(1);
        Assert.Same(c, rt.FindFirst<IMarked>());
        Assert.Equal([c, d, e], All<Marked>());
    }
}
