namespace KnifeOrbit.App;

/// <summary>What the command line asks for.</summary>
public enum AppCommand
{
    /// <summary>Open the game window.</summary>
    Play,

    /// <summary>Run without a window for a number of seconds of game time.</summary>
    Run,

    /// <summary>Print the stored counters per level.</summary>
    Stats,

    /// <summary>Delete the level-order keys.</summary>
    ResetProgress,

    /// <summary>Rewrite the content files in their one layout.</summary>
    Format,

    /// <summary>Load every build's scenes and report each problem.</summary>
    Check,

    /// <summary>Write the JSON Schemas of the content files.</summary>
    Schema,

    /// <summary>Make a scene from the starting layout and add it to a build.</summary>
    NewLevel,
}
