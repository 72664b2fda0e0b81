using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Physics;

[Collection("Runtime")]
public sealed class AllocationLedgerTests
{
    /// <summary>Makes an instance of another template when it is created, with bytes of its own on the way.</summary>
    private sealed class Maker : Component
    {
        public ObjectTemplate? Inner { get; set; }

        public byte[]? Own { get; private set; }

        protected internal override void Created()
        {
            Own = new byte[200];
            if (Inner is not null)
            {
                Instantiate(Inner);
            }
        }
    }

    private sealed class Marker : Component
    {
    }

    private static CodeTemplate Shot() => new("Shot", root =>
    {
        root.AddComponent<SphereCollider>().IsTrigger = true;
        var part = new SceneObject(root.Runtime, "Part");
        part.Transform.SetParent(root.Transform, keepWorldPlacement: false);
        var body = part.Body(kinematic: true);
        body.DormantWhileKinematic = true;
        part.AddComponent<SphereCollider>();
    });

    private static (long Charged, long Allocated) Measure(AllocationLedger ledger, ObjectTemplate template, Action action)
    {
        var charged = ledger.AccountOf(template)?.Bytes ?? 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return ((ledger.AccountOf(template)?.Bytes ?? 0) - charged, allocated);
    }

    /// <summary>
    /// Every byte of making an instance, adding a component to it and building its part's body as it is let go
    /// is charged to the template, exactly, but for the growth of the live holder's list of children, which is
    /// the holder's; a rebuild in a kind built before, bytes charged to an object no template made and the
    /// test's own bytes are charged to nothing.
    /// </summary>
    [Fact]
    public void ChargesWhatAnInstanceIsMadeOf_AndNothingElse()
    {
        var world = new TestWorld((r, roots) => roots.Add(Bodies.Ground(r)), new PhysicsWorld());
        var runtime = world.Runtime;
        var ledger = new AllocationLedger();
        runtime.Ledger = ledger;
        var shot = Shot();
        var plain = runtime.CreateObject("Plain");

        // The first round does what is done once (code, the template's account); the second is counted.
        for (var round = 0; round < 2; round++)
        {
            SceneObject root = null!;
            var holder = runtime.CreateObject("Holder");
            var apart = ledger.ApartBytes;
            var made = Measure(ledger, shot, () => root = runtime.Instantiate(shot, holder.Transform));
            apart = ledger.ApartBytes - apart;
            var added = Measure(ledger, shot, () => root.AddComponent<Marker>());
            var part = root.Transform.GetChild(0).Object;
            var body = part.GetComponent<RigidBody>()!;
            part.Transform.SetParent(null, keepWorldPlacement: true);
            var letGo = Measure(ledger, shot, () => body.IsKinematic = false);
            world.Frames(2);
            var again = Measure(ledger, shot, () =>
            {
                body.IsKinematic = true;
                body.IsKinematic = false;
            });
            var elsewhere = Measure(ledger, shot, () =>
            {
                using (LedgerCharge.To(plain))
                {
                    _ = new byte[64];
                }

                _ = new byte[64];
            });
            world.Frames(2);

            if (round == 1)
            {
                Assert.True(made.Allocated > 0 && letGo.Allocated > 0 && apart > 0);
                Assert.Equal(made.Allocated, made.Charged + apart);
                Assert.Equal(added.Allocated, added.Charged);
                Assert.Equal(letGo.Allocated, letGo.Charged);
                Assert.Equal(0, again.Charged);
                Assert.Equal(0, elsewhere.Charged);
            }
        }

        Assert.Equal(2, ledger.AccountOf(shot)!.Instances);
    }

    /// <summary>An instantiation inside another's is charged to its own template, and taken out of the outer one.</summary>
    [Fact]
    public void NestedInstances_AreChargedToTheirOwnTemplates()
    {
        var world = new TestWorld((_, _) => { });
        var runtime = world.Runtime;
        var ledger = new AllocationLedger();
        runtime.Ledger = ledger;
        var inner = new CodeTemplate("Inner", o => o.AddComponent<Marker>());
        var outer = new CodeTemplate("Outer", o => o.AddComponent(new Maker { Inner = inner }));

        for (var round = 0; round < 2; round++)
        {
            var innerBefore = ledger.AccountOf(inner)?.Bytes ?? 0;
            var own = ledger.OwnBytes;
            var (outerCharged, allocated) = Measure(ledger, outer, () => runtime.Instantiate(outer));
            var innerCharged = ledger.AccountOf(inner)!.Bytes - innerBefore;
            if (round == 1)
            {
                Assert.True(innerCharged > 0);
                Assert.True(outerCharged > 200);
                Assert.Equal(allocated, outerCharged + innerCharged + (ledger.OwnBytes - own));
            }
        }

        Assert.Equal(2, ledger.AccountOf(inner)!.Instances);
        Assert.Same(outer, ledger.MakerOf(runtime.FindFirst<Maker>()!.Object));
    }
}
