namespace KnifeOrbit.Platform.Core;

/// <summary>
/// A scope in which what this thread allocates is charged to an object's template, when its runtime keeps an
/// <see cref="AllocationLedger"/>: <c>using var charge = LedgerCharge.To(Object);</c> around the making of what
/// a component makes for its object. Without a ledger it is one null test.
/// </summary>
public readonly struct LedgerCharge : IDisposable
{
    private readonly AllocationLedger? ledger;
    private readonly SceneObject? obj;

    private LedgerCharge(AllocationLedger ledger, SceneObject obj)
    {
        this.ledger = ledger;
        this.obj = obj;
    }

    public static LedgerCharge To(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Runtime.Ledger is not { } ledger)
        {
            return default;
        }

        ledger.Open();
        return new LedgerCharge(ledger, obj);
    }

    public void Dispose() => ledger?.CloseFor(obj!, LedgerChargeKind.Own);
}
