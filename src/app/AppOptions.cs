namespace KnifeOrbit.App;

/// <summary>Everything the command line said, checked for form; what the options name is checked when used.</summary>
public sealed class AppOptions
{
    public AppCommand Command { get; set; } = AppCommand.Play;

    /// <summary>A build name (<c>builds/&lt;name&gt;.json</c>) or the path of a build file.</summary>
    public string Build { get; set; } = "game";

    /// <summary>The scene to start in, by name or build index; null starts at build index 0.</summary>
    public string? Scene { get; set; }

    /// <summary>The content folder; null looks for <c>content</c> from the current folder upwards, then from the program's.</summary>
    public string? ContentDirectory { get; set; }

    public string? PrefsPath { get; set; }

    public string? AnalyticsPath { get; set; }

    public string? ReportsPath { get; set; }

    /// <summary>The player's settings file; null: settings.json beside the store.</summary>
    public string? SettingsPath { get; set; }

    /// <summary>Seed of the random source; null: 0 for headless runs (repeatable), the clock for play.</summary>
    public int? Seed { get; set; }

    /// <summary>Seconds of game time a headless run lasts.</summary>
    public double? Seconds { get; set; }

    /// <summary>Frames per second of a headless run, each frame lasting exactly 1/fps; unset, the project's target rate.</summary>
    public int? FramesPerSecond { get; set; }

    /// <summary>A JSON-lines file of scripted input.</summary>
    public string? InputPath { get; set; }

    public bool Autopilot { get; set; }

    /// <summary>Where <c>play</c> records the game; null: a new file in the data folder's <c>replays/</c>.</summary>
    public string? RecordPath { get; set; }

    /// <summary>For play: load the active scene again whenever a content file is saved.</summary>
    public bool WatchContent { get; set; }

    /// <summary>Open the window in the level editor.</summary>
    public bool Edit { get; set; }

    /// <summary>A recording to replay instead of playing (<c>run</c> headless, <c>play</c> in the window).</summary>
    public string? ReplayPath { get; set; }

    /// <summary>Replay a recording made from other content.</summary>
    public bool Force { get; set; }

    /// <summary>reset-progress --all: every key of the store goes, coins and upgrades too.</summary>
    public bool ResetAll { get; set; }

    /// <summary>--yes: reset-progress --all does not ask first.</summary>
    public bool AssumeYes { get; set; }

    /// <summary>Whether animation clips pose the rigs; null: in the window only.</summary>
    public bool? EvaluatePoses { get; set; }

    /// <summary>Whether animation clips pose the rigs in this run.</summary>
    public bool PosesEvaluated => EvaluatePoses ?? Command == AppCommand.Play;

    /// <summary>A store to start from in memory instead of the store file (a replay's), with no analytics or
    /// reports written.</summary>
    public IReadOnlyDictionary<string, int>? StoreInMemory { get; set; }

    /// <summary>For check: also let the autopilot play every level of the build and print the balance table.</summary>
    public bool PlayLevels { get; set; }

    /// <summary>For check: a warning is a problem too.</summary>
    public bool Strict { get; set; }

    /// <summary>The autopilot's profile for <c>check --play</c> (null: the full-knowledge one).</summary>
    public string? Profile { get; set; }

    /// <summary>Plays of each level for <c>check --play</c> (null: one).</summary>
    public int? Runs { get; set; }

    public LogFormat LogFormat { get; set; } = LogFormat.Text;

    /// <summary>Values to report as they change, each <c>OBJECT.Component.Member</c>.</summary>
    public List<string> Watches { get; } = [];

    /// <summary>Assemblies whose components level files may name besides the platform's and the game's (tests).</summary>
    internal List<System.Reflection.Assembly> ComponentAssemblies { get; } = [];
}
