/*
 * Checks what arguments turn into: option values, refusals, help, version text and shell
 * completion. Tests of accepted values call App.CommandLine.Parse and read the returned options,
 * while tests of messages and exit status go through AppRun.Bare and look at Status, Error and
 * Output. A refusal is expected as status 2 with its reason on Error and nothing on Output; help,
 * version and completion are expected to end with 0.
 */
namespace KnifeOrbit.App.Tests.CommandLine;

public sealed class CommandLineTests
{
    [Fact]
    public void Options_are_parsed_and_kept()
    {
        // -7 has to be taken as the value of --seed although it begins with a dash, and --watch
        // appears once with a space and once with an equals sign, since both forms must add to the
        // same list in the order given.
        var o = App.CommandLine.Parse([
            "run", "--build", "demos", "--scene", "2", "--content", "c", "--prefs", "p.json", "--analytics", "a.jsonl",
            "--reports", "r.jsonl", "--seed", "-7", "--seconds", "3.5", "--fps", "30", "--input", "in.jsonl",
            "--log-format", "jsonl", "--watch", "Player/Ring.KnivesRing.KnivesCount", "--watch=Player.Health.CurrentHealth"]);

        Assert.Equal((AppCommand.Run, "demos", "2", "c"), (o.Command, o.Build, o.Scene, o.ContentDirectory));
        Assert.Equal(("p.json", "a.jsonl", "r.jsonl", -7), (o.PrefsPath, o.AnalyticsPath, o.ReportsPath, o.Seed));
        Assert.Equal((3.5, 30, "in.jsonl", false, LogFormat.Jsonl), (o.Seconds, o.FramesPerSecond, o.InputPath, o.Autopilot, o.LogFormat));
        Assert.Equal(["Player/Ring.KnivesRing.KnivesCount", "Player.Health.CurrentHealth"], o.Watches);
        // Dots part the target into object, component and member, while the slash stays inside the
        // object's path.
        Assert.Equal(new WatchedTarget("Player/Ring.KnivesRing.KnivesCount", "Player/Ring", "KnivesRing", "KnivesCount"), WatchedTarget.Parse(o.Watches[0]));
    }

    [Fact]
    public void Defaults_are_play_the_game_build_at_60_frames_per_second_in_text()
    {
        var o = App.CommandLine.Parse([]);

        // Without --fps the option stays null rather than 60, so code that reads these options can
        // tell an absent rate from a given one.
        Assert.Equal((AppCommand.Play, "game", null, (int?)null, LogFormat.Text, (int?)null), (o.Command, o.Build, o.Scene, o.FramesPerSecond, o.LogFormat, o.Seed));
        Assert.Equal(AppCommand.Stats, App.CommandLine.Parse(["stats", "--prefs", "x"]).Command);
        Assert.Equal(AppCommand.ResetProgress, App.CommandLine.Parse(["reset-progress"]).Command);
        Assert.True(App.CommandLine.Parse(["play", "--autopilot"]).Autopilot);
    }

    /// <summary>
    /// Each row is the message followed by the arguments. A dash alone does not stop a word from
    /// being a value: -1 reaches the range check of --seconds, yet --build followed by --seconds
    /// counts as having no value. A near miss such as rnu earns a suggestion, fly does not.
    /// </summary>
    [Theory]
    [InlineData("unknown command 'fly'", "fly")]
    [InlineData("unknown command 'rnu'; did you mean 'run'?", "rnu")]
    [InlineData("unknown option '--speed'; did you mean '--seed'?", "run", "--seconds", "1", "--speed", "2")]
    [InlineData("unknown option '--sceen'; did you mean '--scene'?", "--sceen", "x")]
    [InlineData("unknown option '--turbo'", "stats", "--turbo")]
    [InlineData("unexpected argument 'extra'", "run", "--seconds", "1", "extra")]
    [InlineData("run needs --seconds", "run")]
    [InlineData("--seconds needs a number of seconds above 0", "run", "--seconds", "-1")]
    [InlineData("--seconds needs a value", "run", "--seconds")]
    [InlineData("--build needs a value", "run", "--build", "--seconds", "1")]
    [InlineData("--fps needs a whole number of frames per second from 1 to 10000", "run", "--seconds", "1", "--fps", "0")]
    [InlineData("--seed needs a whole number", "--seed", "x")]
    [InlineData("--log-format is text or jsonl, not 'xml'", "run", "--seconds", "1", "--log-format", "xml")]
    [InlineData("--watch 'Player.Health' is not OBJECT.Component.Member (for example Player.Health.CurrentHealth)", "run", "--seconds", "1", "--watch", "Player.Health")]
    [InlineData("--seconds is an option of run", "play", "--seconds", "1")]
    [InlineData("--autopilot takes no value", "run", "--seconds", "1", "--autopilot=yes")]
    [InlineData("--seconds is given more than once", "run", "--seconds", "1", "--seconds", "2")]
    [InlineData("completion: there is no script for 'tcsh'; shells: bash, zsh, fish", "completion", "tcsh")]
    public void Bad_arguments_exit_2_with_the_reason_in_one_line(string message, params string[] args)
    {
        var run = AppRun.Bare(args);

        // The whole of Error is compared, so a second line would fail the test; line endings are
        // unified first because the expected text ends in a bare line feed.
        Assert.Equal((2, $"knife-orbit: {message}\n"), (run.Status, run.Error.ReplaceLineEndings("\n")));
        Assert.Equal(string.Empty, run.Output);
    }

    /// <summary>
    /// Some limits depend on two options at once. A run must hold at least one frame: 0.05 s at 10
    /// frames per second is half of a 0.1 s frame and is refused, though at 60 three frames would
    /// fit.
    /// </summary>
    [Theory]
    [InlineData("--seconds 1E+300 is longer than a run may last, 1000000 seconds", "run", "--seconds", "1e300")]
    [InlineData("--seconds 1E-09 is shorter than one frame (1/60 s at --fps 60)", "run", "--seconds", "1e-9")]
    [InlineData("--seconds 0.05 is shorter than one frame (1/10 s at --fps 10)", "run", "--seconds", "0.05", "--fps", "10")]
    [InlineData("--autopilot and --input both drive the game; give one of them", "run", "--seconds", "1", "--autopilot", "--input", "x.jsonl")]
    [InlineData("--autopilot and --input both drive the game; give one of them", "play", "--input", "x.jsonl", "--autopilot")]
    [InlineData("--replay plays a recording's own input; it takes no --autopilot, --input or --record", "run", "--replay", "r.jsonl", "--record", "s.jsonl")]
    public void Options_out_of_range_or_excluding_each_other_exit_2_with_one_line(string message, params string[] args)
    {
        var run = AppRun.Bare(args);

        Assert.Equal((2, $"knife-orbit: {message}"), (run.Status, run.Error.TrimEnd()));
        Assert.Equal(string.Empty, run.Output);
    }

    [Theory]
    [InlineData("Usage:\n  knife-orbit [command] [options]", "--help")]
    [InlineData("Usage:\n  knife-orbit [command] [options]", "-h")]
    [InlineData("Usage:\n  knife-orbit run [options]", "run", "--help")]
    [InlineData("Usage:\n  knife-orbit stats [options]", "stats", "-h")]
    [InlineData("Usage:\n  knife-orbit completion <shell> [options]", "completion", "--help")]
    public void Help_on_the_program_and_each_command_exits_0_with_its_usage(string usage, params string[] args)
    {
        var run = AppRun.Bare(args);

        Assert.Equal((0, string.Empty), (run.Status, run.Error));
        Assert.Contains(usage, run.Output.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Help_lists_every_command_and_the_options_of_run()
    {
        var top = AppRun.Bare("--help").Output;
        var run = AppRun.Bare("run", "--help").Output;

        Assert.All(["play", "run", "stats", "reset-progress", "completion", "--version"], word => Assert.Contains(word, top));
        // The scripts printed by completion call __complete, so it must work while staying out of
        // the help.
        Assert.DoesNotContain("__complete", top);
        Assert.All(["--seconds <S>", "--fps <N>", "--watch <O.C.M>", "--build <NAME|PATH>", "--autopilot"], word => Assert.Contains(word, run));
        Assert.DoesNotContain("--seconds", AppRun.Bare("stats", "--help").Output);
    }

    [Fact]
    public void Version_prints_the_program_name_and_version()
    {
        var run = AppRun.Bare("--version");

        Assert.Equal(0, run.Status);
        Assert.Matches(@"^knife-orbit \d+\.\d+", run.Output);
    }

    [Theory]
    [InlineData("", "play run stats reset-progress completion")]
    [InlineData("r", "run reset-progress")]
    [InlineData("run --se", "--seconds --seed")]
    [InlineData("run --log-format ", "text jsonl")]
    [InlineData("completion ", "bash zsh fish")]
    public void Completion_offers_the_commands_options_and_values_that_fit(string line, string expected)
    {
        // Split keeps empty entries, so a line that ends in a space yields an empty last word,
        // which stands for a word not yet begun: "run --log-format " gives three words, and every
        // value fits the empty one.
        var words = line.Split(' ');
        var run = AppRun.Bare(["__complete", "--", .. words]);

        Assert.Equal(0, run.Status);
        var offered = run.Lines;
        Assert.All(expected.Split(' '), word => Assert.Contains(word, offered));
        // Extra offers are allowed as long as they begin with the last word; after --se, an offer
        // of --scene would fail here.
        Assert.All(offered, word => Assert.StartsWith(words[^1], word, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("bash", "complete -o default -F _knife_orbit_complete knife-orbit")]
    [InlineData("zsh", "compdef _knife_orbit knife-orbit")]
    [InlineData("fish", "complete -c knife-orbit")]
    public void Completion_prints_a_script_that_asks_the_program(string shell, string registration)
    {
        var run = AppRun.Bare("completion", shell);

        Assert.Equal(0, run.Status);
        Assert.Contains(registration, run.Output);
        Assert.Contains("__complete --", run.Output);
    }
}
