namespace KnifeOrbit.Platform.Core;

/// <summary>
/// An exact account, for measuring, of the bytes this thread allocates in making what a template makes: the
/// instantiation of the template (its tree built and brought to life), components added later to an object of
/// that tree, the first build of a body on one of its objects in each of the body's kinds (made, taken out while
/// dormant, kinematic, dynamic), and what a component charges to its object itself (<see cref="LedgerCharge"/>).
/// Everything else this thread allocates is charged to nothing. Charges nest: an inner charge (another
/// template instantiated while one comes to life, say) is taken out of the outer one, and an inner scope whose
/// object belongs to no template stays in the outer one. The ledger's own bookkeeping is counted apart
/// (<see cref="OwnBytes"/>) and charged to no template. Off unless a runtime is given one
/// (<see cref="Runtime.Ledger"/>): its charge points then cost one null test.
/// </summary>
public sealed class AllocationLedger
{
    private const int MaxDepth = 64;

    private readonly long[] starts = new long[MaxDepth];
    private readonly long[] charged = new long[MaxDepth];
    private readonly Dictionary<SceneObject, Made> made;
    private readonly Dictionary<ObjectTemplate, TemplateAccount> byTemplate;
    private readonly List<TemplateAccount> accounts = [];
    private int depth;

    /// <summary>Makes a ledger with room for <paramref name="objects"/> objects made by templates, so that keeping
    /// track of them allocates nothing until that many are known.</summary>
    public AllocationLedger(int objects = 1 << 14, int templates = 64)
    {
        made = new Dictionary<SceneObject, Made>(objects, ReferenceEqualityComparer.Instance);
        byTemplate = new Dictionary<ObjectTemplate, TemplateAccount>(templates, ReferenceEqualityComparer.Instance);
        accounts.Capacity = templates;
    }

    /// <summary>Bytes that scopes apart (<see cref="CloseApart"/>) saw: lists of the runtime grown to hold instances.</summary>
    public long ApartBytes { get; private set; }

    /// <summary>Bytes the ledger allocated for its own bookkeeping (charged to no template).</summary>
    public long OwnBytes { get; private set; }

    /// <summary>Every template instantiated since the ledger was given, in the order first seen.</summary>
    public IReadOnlyList<TemplateAccount> Accounts => accounts;

    /// <summary>The account of a template, or null if no instance of it was made since the ledger was given.</summary>
    public TemplateAccount? AccountOf(ObjectTemplate template) => byTemplate.GetValueOrDefault(template);

    /// <summary>The template whose instantiation made the object, if the ledger saw it made.</summary>
    public ObjectTemplate? MakerOf(SceneObject obj) => made.TryGetValue(obj, out var m) ? accounts[m.Account].Template : null;

    internal void Open()
    {
        if (depth < MaxDepth)
        {
            starts[depth] = GC.GetAllocatedBytesForCurrentThread();
            charged[depth] = 0;
        }

        depth++;
    }

    /// <summary>Takes note of the tree a template's instantiation built under <paramref name="root"/>, before it
    /// comes to life, so that what its objects then make is charged to the template.</summary>
    internal void Know(ObjectTemplate template, SceneObject root)
    {
        var mark = GC.GetAllocatedBytesForCurrentThread();
        var account = AccountFor(template);
        Remember(root.Transform, account.Index);
        CountOwn(mark);
    }

    /// <summary>
    /// Closes a scope that charges nothing, wherever it stands: what is made anew to hold an instance in the
    /// runtime's own lists (the registry's, the physics world's, a holder's children) grows those lists, not
    /// the instance, and stays with the rest even while the instance is being made.
    /// </summary>
    internal void CloseApart()
    {
        var bytes = Close();
        ApartBytes += bytes;
        if (depth > 0 && depth - 1 < MaxDepth)
        {
            charged[depth - 1] += bytes;
        }
    }

    /// <summary>Closes a scope charged to a template itself: what its instances need made around them.</summary>
    internal void CloseFor(ObjectTemplate template)
    {
        var bytes = Close();
        var mark = GC.GetAllocatedBytesForCurrentThread();
        var account = AccountFor(template);
        CountOwn(mark);
        Charge(account, LedgerChargeKind.Own, bytes);
    }

    /// <summary>Closes the scope of a template's instantiation; one whose tree could not be built charges nothing.</summary>
    internal void CloseMade(ObjectTemplate template)
    {
        var bytes = Close();
        if (byTemplate.TryGetValue(template, out var account))
        {
            account.Instances++;
            Charge(account, LedgerChargeKind.Made, bytes);
        }
    }

    /// <summary>Closes a scope about <paramref name="obj"/>; with <paramref name="build"/> at 0 or more, the scope was
    /// the build of a body of that kind number (below 16), charged only the first time for the object.</summary>
    internal void CloseFor(SceneObject obj, LedgerChargeKind kind, int build = -1)
    {
        // Charged to the object's template, unless the ledger did not see it made, or (for a body's build) the
        // body was built in this kind before: a rebuild is not the making of the body. Bytes charged to nothing
        // stay with the scope around this one.
        var bit = build >= 0 ? (ushort)(1 << build) : (ushort)0;
        var charge = made.TryGetValue(obj, out var m) && (m.Builds & bit) == 0;
        var bytes = Close();
        if (!charge)
        {
            return;
        }

        if (bit != 0)
        {
            made[obj] = m with { Builds = (ushort)(m.Builds | bit) };
        }

        Charge(accounts[m.Account], kind, bytes);
    }

    private long Close()
    {
        depth--;
        if (depth >= MaxDepth)
        {
            return 0;
        }

        return GC.GetAllocatedBytesForCurrentThread() - starts[depth] - charged[depth];
    }

    private void Charge(TemplateAccount account, LedgerChargeKind kind, long bytes)
    {
        account.Add(kind, bytes);
        if (depth > 0 && depth - 1 < MaxDepth)
        {
            // The outer scope keeps only what it made itself.
            charged[depth - 1] += bytes;
        }
    }

    private TemplateAccount AccountFor(ObjectTemplate template)
    {
        if (!byTemplate.TryGetValue(template, out var account))
        {
            account = new TemplateAccount(template, accounts.Count);
            byTemplate.Add(template, account);
            accounts.Add(account);
        }

        return account;
    }

    /// <summary>The ledger's own bytes since <paramref name="mark"/>, kept apart and out of the scope around.</summary>
    private void CountOwn(long mark)
    {
        var own = GC.GetAllocatedBytesForCurrentThread() - mark;
        OwnBytes += own;
        if (depth > 0 && depth - 1 < MaxDepth)
        {
            charged[depth - 1] += own;
        }
    }

    private void Remember(Transform t, int account)
    {
        made.TryAdd(t.Object, new Made(account, 0));
        for (var i = 0; i < t.ChildCount; i++)
        {
            Remember(t.GetChild(i), account);
        }
    }

    private readonly record struct Made(int Account, ushort Builds);
}
