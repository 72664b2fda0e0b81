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
    private readonly ObjectTemplate? template;

    private LedgerCharge(AllocationLedger ledger, SceneObject? obj, ObjectTemplate? template)
    {
        this.ledger = ledger;
        this.obj = obj;
        this.template = template;
    }

    public static LedgerCharge To(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Runtime.Ledger is not { } ledger)
        {
            return default;
        }

        ledger.Open();
        return new LedgerCharge(ledger, obj, null);
    }

    /// <summary>Charges to a template what is made for its instances around them (the holder they are made under,
    /// say), in a runtime that keeps a ledger.</summary>
    public static LedgerCharge To(Runtime runtime, ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(template);
        if (runtime.Ledger is not { } ledger)
        {
            return default;
        }

        ledger.Open();
        return new LedgerCharge(ledger, null, template);
    }

    public void Dispose()
    {
        if (ledger is null)
        {
            return;
        }

        if (template is not null)
        {
            ledger.CloseFor(template);
        }
        else
        {
            ledger.CloseFor(obj!, LedgerChargeKind.Own);
        }
    }
}
