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

    /// <summary>The fewest and most bytes one instantiation of the template cost (its tree made and brought to
    /// life); equal when every instance costs the same, as it does when nothing it joins has to grow.</summary>
    public long FewestMade { get; private set; } = long.MaxValue;

    public long MostMade { get; private set; }

    internal int Index { get; }

    public long BytesOf(LedgerChargeKind kind) => byKind[(int)kind];

    internal void Add(LedgerChargeKind kind, long bytes)
    {
        if (kind == LedgerChargeKind.Made)
        {
            FewestMade = Math.Min(FewestMade, bytes);
            MostMade = Math.Max(MostMade, bytes);
        }

        byKind[(int)kind] += bytes;
        Bytes += bytes;
    }
}
