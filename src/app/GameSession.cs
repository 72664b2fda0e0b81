using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App;

/// <summary>A composed game: the runtime with its systems attached, the content it reads and where it starts.</summary>
public sealed class GameSession
{
    public GameSession(Runtime runtime, ContentLibrary library, ContentBuild build, int startIndex, int seed)
    {
        Seed = seed;
        Runtime = runtime;
        Library = library;
        Build = build;
        StartIndex = startIndex;
    }

    public Runtime Runtime { get; }

    public ContentLibrary Library { get; }

    public ContentBuild Build { get; }

    /// <summary>The build index the run starts at (<c>--scene</c>, else 0).</summary>
    public int StartIndex { get; }

    /// <summary>The seed the random source started from.</summary>
    public int Seed { get; }

    public ProjectSettings Project => Library.Project;
}
