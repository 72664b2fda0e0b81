namespace KnifeOrbit.Fuzz;

/// <summary>One mutated file, the scene played with it, and what happened.</summary>
internal sealed record FuzzCase(ulong Seed, string File, string Mutation, string Build, int SceneIndex)
{
    /// <summary>What was changed; an output or settings case says it once it has made its files.</summary>
    public string Mutation { get; set; } = Mutation;

    public Outcome Outcome { get; set; }

    /// <summary>The message or the first error line, for telling failures apart.</summary>
    public string Detail { get; set; } = "";
}
