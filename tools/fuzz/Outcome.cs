namespace KnifeOrbit.Fuzz;

/// <summary>What one mutated content folder did when loaded and played.</summary>
internal enum Outcome
{
    /// <summary>Loaded and played with no error logged.</summary>
    Played,

    /// <summary>Refused at load with one line naming the file.</summary>
    LoadErrorOneLine,

    /// <summary>Refused at load, but the message spread over several lines.</summary>
    LoadErrorMultiLine,

    /// <summary>Loaded, then an error was logged during play.</summary>
    ErrorDuringPlay,

    /// <summary>An exception other than a content error escaped: the program would exit 1.</summary>
    Unhandled,

    /// <summary>Did not finish within the watchdog's time.</summary>
    Hang,
}
