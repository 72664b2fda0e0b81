namespace KnifeOrbit.Platform.Core;

/// <summary>How bytes came to be charged to a template in an <see cref="AllocationLedger"/>.</summary>
public enum LedgerChargeKind
{
    /// <summary>The template's instantiation: its tree built and brought to life.</summary>
    Made,

    /// <summary>A component added to one of its objects after it was made.</summary>
    Component,

    /// <summary>The first build of a body of one of its objects in a kind it had not been built in.</summary>
    Body,

    /// <summary>Charged by a component to one of the template's objects, or to the template itself.</summary>
    Own,
}
