namespace KnifeOrbit.Platform.Core;

/// <summary>What an <see cref="AllocationLedger"/> charged to one template: its instances and their bytes, by kind.</summary>
public sealed class TemplateAccount
{
    private readonly long[] byKind = new long[Enum.GetValues<LedgerChargeKind>().Length];

    internal TemplateAccount(ObjectTemplate template, int index)
    {
        Template = template;
        Index = index;
    }

    public ObjectTemplate Template { get; }

    /// <summary>Instances made since the ledger was given.</summary>
    public int Instances { get; internal set; }

    /// <summary>Every byte charged to the template's instances.</summary>
    public long Bytes { get; private set; }

    internal int Index { get; }

    public long BytesOf(LedgerChargeKind kind) => byKind[(int)kind];

    internal void Add(LedgerChargeKind kind, long bytes)
    {
        byKind[(int)kind] += bytes;
        Bytes += bytes;
    }
}
