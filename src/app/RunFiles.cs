using KnifeOrbit.App.Replays;
using KnifeOrbit.Platform.Files;

namespace KnifeOrbit.App;

/// <summary>
/// The files one run will write and the files it reads, checked together before anything is composed, so that
/// a path the user gave that cannot be written is one line and exit status 2 with nothing touched: each output
/// must be writable (<see cref="OutputFile.Check"/>), outside the content folder, and no other file of the same
/// run (an output written over an input, or two outputs into one file).
/// </summary>
internal sealed class RunFiles
{
    private const string LogLabel = "the recording's log";

    private readonly List<(string Label, string Shown, string Path)> outputs = [];
    private readonly List<(string Label, string Path)> inputs = [];
    private readonly string? contentRoot;

    private RunFiles(string? contentRoot)
    {
        this.contentRoot = contentRoot;
    }

    /// <summary>
    /// The files of a <c>run</c>, a <c>play</c> or a <c>reset-progress</c>: the store, analytics, reports and
    /// settings (none for a replay, which keeps its store in memory), the recording and its log when there is
    /// one, and the inputs: <c>--input</c>, <c>--replay</c> and a build file.
    /// </summary>
    /// <param name="recordPath">The full path of the recording this run makes, or null.</param>
    public static RunFiles For(AppOptions options, string currentDirectory, string? recordPath)
    {
        ArgumentNullException.ThrowIfNull(options);
        string? root;
        try
        {
            root = GameSetup.ContentRoot(options, currentDirectory);
        }
        catch (UsageException) when (options.Command == AppCommand.ResetProgress)
        {
            // Resetting needs no content; without a content folder there is none to keep outputs out of.
            root = null;
        }

        var files = new RunFiles(root);
        if (options.ReplayPath is null && options.StoreInMemory is null)
        {
            files.Output("--prefs", options.PrefsPath, "the store", ServiceSetup.StorePath(options, currentDirectory));
            if (options.Command != AppCommand.ResetProgress)
            {
                files.Output("--analytics", options.AnalyticsPath, "the analytics file", ServiceSetup.AnalyticsPath(options, currentDirectory));
                files.Output("--reports", options.ReportsPath, "the reports file", ServiceSetup.ReportsPath(options, currentDirectory));
                files.Output("--settings", options.SettingsPath, "the settings file", ServiceSetup.SettingsPath(options, currentDirectory));
            }
        }

        if (recordPath is not null)
        {
            files.Output("--record", options.RecordPath, "the recording", recordPath);
            files.Output(LogLabel, null, LogLabel, ReplayFolder.LogPath(recordPath));
        }

        files.Input("--input", options.InputPath, currentDirectory);
        files.Input("--replay", options.ReplayPath, currentDirectory);
        if (Platform.Content.ContentBuild.IsPath(options.Build))
        {
            files.Input("--build", options.Build, currentDirectory);
        }

        return files;
    }

    /// <summary>Throws a <see cref="UsageException"/> naming the first output that cannot be written as asked.</summary>
    public void Check()
    {
        var content = contentRoot is null ? null : SafeFile.RealPath(contentRoot);
        for (var i = 0; i < outputs.Count; i++)
        {
            var (label, shown, path) = outputs[i];
            string real;
            try
            {
                real = OutputFile.Check(path);
                if (label == LogLabel && new FileInfo(path).LinkTarget is not null)
                {
                    throw new FileWriteException("is a link; the log is written only into a file of its own");
                }
            }
            catch (FileWriteException e)
            {
                throw new UsageException($"{label}: '{shown}' {e.Message}");
            }

            if (content is not null && SafeFile.IsInside(real, content))
            {
                throw new UsageException($"{label}: '{shown}' is inside the content folder {contentRoot}; outputs are written elsewhere");
            }

            // The inputs, then the outputs before it; plain loops, as this runs before every game's first frame.
            for (var k = 0; k < inputs.Count + i; k++)
            {
                var (other, otherPath) = k < inputs.Count ? inputs[k] : (outputs[k - inputs.Count].Label, outputs[k - inputs.Count].Path);
                if (OutputFile.SameFile(path, otherPath))
                {
                    throw new UsageException($"{label}: '{shown}' is the same file as {other}; it would be written over");
                }
            }
        }
    }

    private void Output(string option, string? given, string otherwise, string fullPath) =>
        outputs.Add((given is null ? otherwise : option, given ?? fullPath, fullPath));

    private void Input(string option, string? given, string currentDirectory)
    {
        if (given is not null)
        {
            inputs.Add((option, Path.GetFullPath(given, currentDirectory)));
        }
    }
}
