using System.Numerics;

namespace KnifeOrbit.Platform.Replay;

/// <summary>
/// What decides a recorded game besides its input: the build and the scene it started in, the seed, a hash of
/// the content it was played with, the store as it stood at the start, and whether rigs were posed.
/// </summary>
public sealed record RecordingHeader
{
    public const int CurrentVersion = 1;

    public int Version { get; init; } = CurrentVersion;

    /// <summary>The build as the command line named it (a name, or a path).</summary>
    public required string Build { get; init; }

    public required int StartIndex { get; init; }

    /// <summary>Whether the start scene was chosen on the command line (the store's level was pinned to it).</summary>
    public bool ScenePinned { get; init; }

    public required int Seed { get; init; }

    public required string ContentHash { get; init; }

    /// <summary>The store's keys and values when the game started.</summary>
    public IReadOnlyDictionary<string, int> Store { get; init; } = new Dictionary<string, int>();

    /// <summary>
    /// The levels of the game's upgrades in force at the start, by store key: they decide settings at each load,
    /// so a replay puts them in its store over <see cref="Store"/>.
    /// </summary>
    public IReadOnlyDictionary<string, int> Upgrades { get; init; } = new Dictionary<string, int>();

    /// <summary>Whether animation clips posed the rigs, as in the window.</summary>
    public bool PosesEvaluated { get; init; }

    public Vector2 ScreenSize { get; init; } = new(1280, 720);

    /// <summary>The player's comfort settings, which change what effects do to the scene.</summary>
    public bool CameraShake { get; init; } = true;

    public bool ReducedFlashes { get; init; }

    /// <summary>Game frames between two checkpoints.</summary>
    public int CheckpointEvery { get; init; } = 60;

    /// <summary>The program's version that made the recording, for people reading it.</summary>
    public string Program { get; init; } = string.Empty;
}
