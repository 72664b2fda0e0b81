namespace KnifeOrbit.App.Commands;

/// <summary>The path walked, the upgrade levels owned at the end of the first pass, and the level after which
/// every upgrade was at its top (null if that never came).</summary>
internal sealed record EconomyPathResult(IReadOnlyList<EconomyStep> Steps, int OwnedAfterFirstPass, EconomyStep? AllTopAfter);
