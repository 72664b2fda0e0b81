/*
 * Checks that a recorded game replays to the same state, and that damaged recordings are refused
 * with a useful message. Record plays a seeded world with an InputRecorder watching its input and
 * returns the text; Replay parses such text and drives a new, equal world with it. Both sides use
 * the same Hash, whose values the recorder stores at checkpoints and the ReplayRunner compares. A
 * change in the input therefore shows only once it has altered what Hash covers.
 */
using System.Numerics;
using KnifeOrbit.Platform.Replay;
using KnifeOrbit.Platform.Shell;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Replay;

[Collection("Runtime")]
public sealed class ReplayTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The seed has to equal the one given in World, and CheckpointEvery sets how late a divergence
    /// can be found: at most 60 frames after its cause.
    /// </summary>
    private static readonly RecordingHeader header = new()
    {
        Build = "test",
        StartIndex = 0,
        Seed = 7,
        ContentHash = "none",
        CheckpointEvery = 60,
        ScreenSize = new Vector2(1280, 720),
    };

    /// <summary>
    /// A new world on each call, with the same scene and seed, so that recording and replay start
    /// out equal and share no state.
    /// </summary>
    private static TestWorld World() => new(new CodeSceneSource().Add("wander", (rt, roots) =>
    {
        roots.Add(TestWorld.Object(rt, "A", new Wanderer()));
        roots.Add(TestWorld.Object(rt, "B", new Wanderer()));
    }), seed: 7);

    /// <summary>
    /// Covers the random generator and every object's position, in the runtime's order. Other
    /// state, such as rotation, does not enter the hash and can differ unnoticed.
    /// </summary>
    private static ulong Hash(Runtime runtime)
    {
        var hasher = new StateHasher();
        runtime.Random.AddTo(ref hasher);
        foreach (var o in runtime.Objects)
        {
            hasher.Add(o.Transform.Position);
        }

        return hasher.Value;
    }

    /// <summary>300 game frames of varying input, with a pause of three UI frames after frame 119 whose first
    /// brings a press that moves the objects, and a window resized at frame 150.</summary>
    private static string Record()
    {
        var world = World();
        var text = new StringWriter();
        var recorder = new InputRecorder(world.Runtime, new RecordingWriter(text), Hash, header);
        // Device and observer are both in place before the first frame, so no input goes
        // unrecorded.
        world.Runtime.Input.Device = new VaryingInput();
        world.Runtime.Input.Observer = recorder;
        for (var frame = 1; frame <= 300; frame++)
        {
            // Set before the frame runs, so the resize belongs to frame 150 in the recording.
            if (frame == 150)
            {
                world.Runtime.Input.ScreenSize = new Vector2(540, 960);
            }

            world.Runtime.Frame(Dt);
            if (frame == 119)
            {
                for (var ui = 0; ui < 3; ui++)
                {
                    world.Runtime.UIFrame();
                }
            }
        }

        recorder.Finish();
        return text.ToString();
    }

    private static ReplayResult Replay(string text)
    {
        var world = World();
        return new ReplayRunner(world.Runtime, RecordingReader.Parse(text, "game.jsonl"), Hash).Run();
    }

    [Fact]
    public void ARecordedGame_ReplaysWithEveryCheckpointEqual_UIFramesAndResizesIncluded()
    {
        var text = Record();
        var recording = RecordingReader.Parse(text, "game.jsonl");
        // Makes sure first that the recording holds a pause, a resize and a two-finger touch; a
        // match would say nothing about them otherwise.
        Assert.Equal(3, recording.UIFrames[119]);
        Assert.Contains(recording.Events, e => e.Kind == RecordedEventKind.Screen && e.Frame == 150);
        Assert.Contains(recording.Events, e => e.Kind == RecordedEventKind.Touches && e.Touches.Count == 2);

        var result = Replay(text);

        Assert.True(result.Matched, $"diverged at {result.Diverged}");
        Assert.Equal(300, result.Frames);
        Assert.Equal(6, result.CheckpointsCompared);
    }

    /// <summary>
    /// Each case alters one kind of input. The stick case puts a new value in and leaves the old
    /// one under a name of its own, \"was\", so that the line stays valid JSON.
    /// </summary>
    [Theory]
    [InlineData("\"key\":\"W\",\"state\":\"down\"", "\"key\":\"W\",\"state\":\"up\"")]
    [InlineData("\"pointer\":\"down\"", "\"pointer\":\"up\"")]
    [InlineData("\"stick\":[", "\"stick\":[0.5,0.5],\"was\":[")]
    [InlineData("\"uiFrames\":3", "\"uiFrames\":0")]
    public void OneChangedLine_DivergesAtTheFirstCheckpointAtOrAfterIt(string original, string changed)
    {
        // The search below tests the text before it reads the frame, because Frame cannot parse
        // the header line. If no line fits, the index is -1 and the test fails with an exception.
        var lines = Record().Split('\n');
        // A line past the first second, so that the change cannot hide before the first checkpoint.
        var index = Array.FindIndex(lines, l => l.Contains(original, StringComparison.Ordinal) && Frame(l) > 61);
        lines[index] = lines[index].Replace(original, changed, StringComparison.Ordinal);
        var result = Replay(string.Join('\n', lines));

        Assert.False(result.Matched);
        // The pause after frame 119, for example, must show between frames 119 and 179, and the
        // checkpoint at frame 120 lies in that range.
        Assert.InRange(result.Diverged!.Frame, Frame(lines[index]), Frame(lines[index]) + 60);
    }

    [Fact]
    public void AHostActionBetweenPasses_IsDoneAgainJustBeforeTheSamePass()
    {
        static void Lift(Runtime runtime) => runtime.Objects[0].Transform.Position += Vector3.UnitY;
        var world = World();
        var text = new StringWriter();
        var recorder = new InputRecorder(world.Runtime, new RecordingWriter(text), Hash, header);
        world.Runtime.Input.Device = new VaryingInput();
        world.Runtime.Input.Observer = recorder;
        for (var frame = 1; frame <= 120; frame++)
        {
            // The action is noted and done before frame 70 runs, so the replay has to do it
            // between frames 69 and 70.
            if (frame == 70)
            {
                recorder.NoteAction("lift");
                Lift(world.Runtime);
            }

            world.Runtime.Frame(Dt);
        }

        recorder.Finish();
        var recording = RecordingReader.Parse(text.ToString(), "game.jsonl");

        // This runner knows what \"lift\" means and can do it again; the one after it gets no
        // table of actions.
        var known = new ReplayRunner(World().Runtime, recording, Hash, new Dictionary<string, Action<Runtime>> { ["lift"] = Lift }).Run();
        var unknownWorld = World();
        var unknown = new ReplayRunner(unknownWorld.Runtime, recording, Hash).Run();

        Assert.True(known.Matched);
        // Without the lift the object stays one unit too low from frame 70 on. The checkpoint at
        // 60 still agrees, and 120 is the first that cannot.
        Assert.Equal(120, unknown.Diverged!.Frame);
        Assert.Contains(unknownWorld.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("'lift' at frame 70", StringComparison.Ordinal));
    }

    [Fact]
    public void TheViewer_RunsNoFrameWhilePaused_StepsOneAtATime_AndStillMatchesToTheEnd()
    {
        var world = World();
        var runner = new ReplayRunner(world.Runtime, RecordingReader.Parse(Record(), "game.jsonl"), Hash);
        var clock = new StepClock();
        var frames = new FixedRateLoop(world.Runtime, clock);
        var viewer = new ReplayViewer(world.Runtime, runner, frames, clock);

        // False leaves the turn to the frame loop, which then runs the game; true means that the
        // viewer has used the turn itself, as it does while paused.
        Assert.False(viewer.Turn());
        frames.Turn();
        var shown = runner.Frame;
        Assert.True(shown > 0);
        viewer.Handle([MenuCommand.Confirm]);
        Assert.True(viewer.Turn());
        Assert.True(viewer.Turn());
        Assert.Equal(shown, runner.Frame);
        // Two commands in one call are two steps, and both are done by the next turn.
        viewer.Handle([MenuCommand.Right, MenuCommand.Right]);
        Assert.True(viewer.Turn());
        Assert.Equal(shown + 2, runner.Frame);

        viewer.Handle([MenuCommand.Confirm]);
        // Runs freely until the viewer takes a turn again, which here happens at the end of the
        // recording.
        while (!viewer.Turn())
        {
            frames.Turn();
        }

        Assert.True(runner.Result!.Matched);
        Assert.Equal(300, runner.Frame);
    }

    [Fact]
    public void AFloatRoundTripsToTheSameBits()
    {
        var text = new StringWriter();
        var writer = new RecordingWriter(text);
        writer.WriteHeader(header);
        // Values without a short decimal form, so that a writer giving too few digits would change
        // their last bits. The comparisons below are exact for that reason.
        var odd = new Vector2(0.1f + 0.2f, MathF.PI * 1e-7f);
        writer.WritePointer(5, 0, 0.08, RecordedEventKind.PointerMove, odd);
        writer.WriteFrameTime(5, 0.08, 1f / 144f);

        var recording = RecordingReader.Parse(text.ToString(), "r.jsonl");

        Assert.Equal(odd, recording.Events[0].Vector);
        Assert.Equal(1f / 144f, recording.Events[1].FrameTime);
    }

    [Theory]
    [InlineData("", "r.jsonl: empty")]
    [InlineData("{\"build\":\"game\"}", "r.jsonl:1: not a recording")]
    [InlineData("HEADER\n{\"frame\":3,\"pointer\":\"sideways\",\"x\":1,\"y\":2}", "r.jsonl:2: \"pointer\" is")]
    [InlineData("HEADER\n{\"frame\":-1,\"key\":\"W\",\"state\":\"down\"}", "r.jsonl:2: \"frame\" is a whole number")]
    [InlineData("HEADER\n{\"frame\":3,\"key\":\"Banana\",\"state\":\"down\"}", "r.jsonl:2: unknown key")]
    [InlineData("HEADER\n{ broken\n{\"frame\":3,\"uiFrames\":1}", "r.jsonl:2: broken JSON")]
    [InlineData(Head + "\"store\":{\"CurrentScene\":\"two\"}}", "r.jsonl:1: \"store key \"CurrentScene\"\" is a whole number from -2147483648 to 2147483647, not \"two\"")]
    [InlineData(Head + "\"program\":7}", "r.jsonl:1: expected \"program\", a string")]
    [InlineData(Head + "\"screen\":[1e39,720]}", "r.jsonl:1: \"screen\" is a number from 1 to 16384, not 1e39")]
    [InlineData(Head + "\"checkpointEvery\":0}", "r.jsonl:1: \"checkpointEvery\" is a whole number from 1 to 10000, not 0")]
    [InlineData(Head + "\"poses\":\"yes\"}", "r.jsonl:1: \"poses\" is true or false, not \"yes\"")]
    [InlineData("{\"recording\":1,\"build\":\"game\",\"startIndex\":0,\"seed\":\"0\",\"content\":\"c\"}", "r.jsonl:1: \"seed\" is a whole number from")]
    [InlineData("HEADER\n{\"frame\":3,\"t\":0.05,\"dt\":0}", "r.jsonl:2: \"dt\" is a frame length in seconds, above 0 and at most 10, not 0")]
    [InlineData("HEADER\n{\"frame\":3,\"t\":0.05,\"dt\":-1}", "r.jsonl:2: \"dt\" is a frame length in seconds, above 0 and at most 10, not -1")]
    [InlineData("HEADER\n{\"frame\":3,\"t\":0.05,\"dt\":1e39}", "r.jsonl:2: \"dt\" is a frame length in seconds, above 0 and at most 10, not 1e39")]
    [InlineData("HEADER\n{\"frame\":3,\"t\":0.05,\"pointer\":\"move\",\"x\":1e39,\"y\":2}", "r.jsonl:2: \"x\" is a number from")]
    [InlineData("HEADER\n{\"frame\":3,\"t\":0.05,\"touches\":[[1,\"x\",2]]}", "r.jsonl:2: a touch's x is a number from")]
    [InlineData("HEADER\n{\"frame\":60,\"t\":1,\"hash\":7}", "r.jsonl:2: \"hash\" is 16 hexadecimal digits")]
    [InlineData("HEADER\n{\"frame\":50000000,\"t\":1,\"hash\":\"00000000000000ff\",\"end\":true}", "r.jsonl:2: a checkpoint at frame 50000000; after frame 0 the next comes within 60 frames")]
    [InlineData("HEADER\n{\"frame\":61000000000,\"t\":1,\"pointer\":\"up\",\"x\":1,\"y\":1}", "r.jsonl:2: \"frame\" is a whole number, 0 or more (at most 60000000), not 61000000000")]
    [InlineData("HEADER\n{\"frame\":60,\"t\":1,\"hash\":\"00000000000000ff\"}\n{\"frame\":900,\"t\":1,\"key\":\"W\",\"state\":\"down\"}", "r.jsonl: frame 900 lies past the recording's length (its checkpoints end at frame 60)")]
    [InlineData("HEADER\n{\"frame\":3,\"t\":2e6,\"key\":\"W\",\"state\":\"down\"}", "r.jsonl:2: \"t\" is a number from 0 to 1000000, not 2e6")]
    public void ABadRecording_IsOneLineNamingTheFileAndLine_AndEveryValueIsReadByTypeAndRange(string text, string message)
    {
        var head = new StringWriter();
        new RecordingWriter(head).WriteHeader(header);
        // The written header is trimmed of its line end, because the cases bring their own; a
        // second one would shift the line numbers in the messages.
        var e = Assert.Throws<FormatException>(() => RecordingReader.Parse(text.Replace("HEADER", head.ToString().Trim(), StringComparison.Ordinal), "r.jsonl"));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// A header left open after a comma: each case adds the field under test and the closing brace.
    /// </summary>
    private const string Head = "{\"recording\":1,\"build\":\"game\",\"startIndex\":0,\"seed\":0,\"content\":\"c\",";

    [Fact]
    public void AGameCutOffMidLine_ReplaysWhatWasWritten()
    {
        var text = Record();
        // Searching from the middle keeps earlier checkpoints whole. The cut falls inside a
        // checkpoint line, before its hash, so that line is unfinished JSON.
        var cut = text[..text.IndexOf("\"hash\"", text.Length / 2, StringComparison.Ordinal)];

        var recording = RecordingReader.Parse(cut, "cut.jsonl");
        var world = World();
        var result = new ReplayRunner(world.Runtime, recording, Hash).Run();

        // The missing end is reported through IsComplete, not as an error, and the checkpoints
        // that remain must still agree.
        Assert.False(recording.IsComplete);
        Assert.True(result.Matched);
    }

    private sealed class StepClock : IFrameClock
    {
        public double Now { get; private set; }

        /// <summary>
        /// Jumps to the awaited time without sleeping and always goes a little past it. Time
        /// therefore moves on even when the awaited moment has already gone by, and never runs
        /// backwards.
        /// </summary>
        public void WaitUntil(double time) => Now = Math.Max(Now, time) + 1e-4;
    }

    /// <summary>
    /// Skips the nine characters of {\"frame\": and reads up to the first comma, so
    /// {\"frame\":119,... gives 119. It needs the frame to be the line's first field, with another
    /// one after it.
    /// </summary>
    private static long Frame(string line) =>
        long.Parse(line.AsSpan(9, line.IndexOf(',', StringComparison.Ordinal) - 9), System.Globalization.CultureInfo.InvariantCulture);
}
