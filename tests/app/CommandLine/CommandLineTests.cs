namespace KnifeOrbit.App.Tests.CommandLine;

public sealed class CommandLineTests
{
    [Fact]
    public void Options_are_parsed_and_kept()
    {
        var o = App.CommandLine.Parse([
            "run", "--build", "demos", "--scene", "2", "--content", "c", "--prefs", "p.json", "--analytics", "a.jsonl",
            "--reports", "r.jsonl", "--seed", "-7", "--seconds", "3.5", "--fps", "30", "--input", "in.jsonl", "--autopilot",
            "--log-format", "jsonl", "--watch", "Player/Ring.KnivesRing.KnivesCount", "--watch=Player.Health.CurrentHealth"]);

        Assert.Equal((AppCommand.Run, "demos", "2", "c"), (o.Command, o.Build, o.Scene, o.ContentDirectory));
        Assert.Equal(("p.json", "a.jsonl", "r.jsonl", -7), (o.PrefsPath, o.AnalyticsPath, o.ReportsPath, o.Seed));
        Assert.Equal((3.5, 30, "in.jsonl", true, LogFormat.Jsonl), (o.Seconds, o.FramesPerSecond, o.InputPath, o.Autopilot, o.LogFormat));
        Assert.Equal(["Player/Ring.KnivesRing.KnivesCount", "Player.Health.CurrentHealth"], o.Watches);
        Assert.Equal(new WatchSpec("Player/Ring.KnivesRing.KnivesCount", "Player/Ring", "KnivesRing", "KnivesCount"), WatchSpec.Parse(o.Watches[0]));
    }

    [Fact]
    public void Defaults_are_play_the_game_build_at_60_frames_per_second_in_text()
    {
        var o = App.CommandLine.Parse([]);

        Assert.Equal((AppCommand.Play, "game", null, (int?)null, LogFormat.Text, (int?)null), (o.Command, o.Build, o.Scene, o.FramesPerSecond, o.LogFormat, o.Seed));
        Assert.Equal(AppCommand.Stats, App.CommandLine.Parse(["stats", "--prefs", "x"]).Command);
        Assert.Equal(AppCommand.ResetProgress, App.CommandLine.Parse(["reset-progress"]).Command);
        Assert.True(App.CommandLine.Parse(["play", "--autopilot"]).Autopilot);
    }

    [Theory]
    [InlineData("unknown command 'fly'", "fly")]
    [InlineData("unknown option '--speed'", "run", "--seconds", "1", "--speed", "2")]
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
    public void Bad_arguments_exit_2_with_the_reason_and_the_usage(string message, params string[] args)
    {
        var run = AppRun.Bare(args);

        Assert.Equal(2, run.Status);
        Assert.StartsWith($"knife-orbit: {message}\n", run.Error.ReplaceLineEndings("\n"));
        Assert.Contains("usage: knife-orbit [command] [options]", run.Error);
        Assert.Equal(string.Empty, run.Output);
    }
}
