/*
 * Checks how FixedRateLoop turns display time into game frames of fixed length. Start builds a
 * one-probe world at 60 frames a second and a SimulatedDisplay that serves as both renderer and
 * clock, so no test waits on real time. Each call to Turn draws one picture and returns the number
 * of game frames it ran. The probe writes to the journal, which shows whether frames were game
 * frames or paused UI frames.
 */
using KnifeOrbit.Platform.Tests.Core;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Hosting;

[Collection("Runtime")]
public sealed class FixedRateLoopTests
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so the journal
    /// starts empty.
    /// </summary>
    private readonly List<string> journal = [];

    private (TestWorld World, SimulatedDisplay Display, FixedRateLoop Loop, Probe Probe) Start(double picturesPerSecond)
    {
        Probe? probe = null;
        var world = new TestWorld((rt, roots) =>
        {
            var o = TestWorld.Object(rt, "probe");
            // Loading the scene inside the TestWorld constructor sets probe, which is why it can
            // be returned as non-null below.
            probe = (Probe)o.AddComponent(new Probe { Journal = journal, Label = "p" });
            roots.Add(o);
        });
        world.Runtime.Time.TargetFrameRate = 60;
        var display = new SimulatedDisplay(picturesPerSecond);
        world.Runtime.Renderer = display;
        return (world, display, new FixedRateLoop(world.Runtime, display), probe!);
    }

    [Theory]
    [InlineData(144, 1, 60.0)]
    [InlineData(60, 1, 60.0)]
    [InlineData(30, 2, 30.0)]
    [InlineData(15, 4, 15.0)]
    // Slower than the cap allows: five game frames per picture, and the game falls behind the clock.
    [InlineData(8, 5, 8.0)]
    public void EachTurn_RunsTheGameFramesRealTimeAsksFor_UpToTheCap_AndDrawsOnce(
        double displayRate, int framesPerTurn, double picturesPerSecond)
    {
        var (world, display, loop, _) = Start(displayRate);
        var time = world.Runtime.Time;
        // The first turn runs one game frame at any display rate, so it is taken before the
        // measuring starts.
        Assert.Equal(1, loop.Turn());

        var clockBefore = display.Now;
        var gameBefore = time.NowPrecise;
        var turns = new List<int>();
        for (var i = 0; i < 24; i++)
        {
            turns.Add(loop.Turn());
        }

        Assert.All(turns, n => Assert.Equal(framesPerTurn, n));
        Assert.Equal(25, display.Pictures);
        Assert.Equal(24 / picturesPerSecond, display.Now - clockBefore, 6);
        Assert.Equal(24 * framesPerTurn / 60.0, time.NowPrecise - gameBefore, 4);
        Assert.Equal(1 + (24 * framesPerTurn), time.FrameCount);
        Assert.DoesNotContain("p:ui", journal);
        // At 8 pictures a second a turn lasts 0.125 s but the cap of five frames covers only
        // 0.0833 s, so 24 turns drop 1 s. Five frames at 60 suffice down to 12 pictures a second,
        // and nothing is dropped from there up.
        Assert.Equal(displayRate < 12 ? 24 * ((1 / displayRate) - (5 / 60.0)) : 0, loop.DroppedTime, 6);
    }

    [Fact]
    public void OnlyTheLastGameFrameOfATurnIsDrawn_EachLastingExactlyOneTargetFrame()
    {
        var (world, display, loop, _) = Start(15);
        for (var i = 0; i < 4; i++)
        {
            loop.Turn();
        }

        // Pictures show game frames 1, 5, 9 and 13.
        Assert.Equal([1, 5, 9, 13], display.PictureGameTimes.Select(t => (int)Math.Round(t * 60)));
        // Delta stays at 1/60 although pictures are 1/15 apart: a slow display gets more game
        // frames, not longer ones.
        Assert.Equal(1f / 60f, world.Runtime.Time.Delta);
    }

    [Fact]
    public void AKeyPress_IsSeenByOneGameFrame_AndByTheHostAtThePictureThatFollows()
    {
        var (world, display, loop, probe) = Start(15);
        var keys = new HeldKeys();
        world.Runtime.Input.Device = keys;
        var pressedFrames = new List<long>();
        probe.OnEveryFrame = p =>
        {
            if (p.Input.KeyPressed(Key.Space))
            {
                pressedFrames.Add(p.Time.FrameCount);
            }
        };
        var seenByHost = new List<bool>();
        world.Runtime.Renderer = new Drawing(rt =>
        {
            seenByHost.Add(rt.Input.KeyPressedSinceDrawn(Key.Space));
            // The wrapper has replaced the display as renderer, so it must pass the draw on for
            // the display to go on receiving pictures.
            display.Draw(rt);
        });

        loop.Turn();
        keys.Down.Add(Key.Space);
        loop.Turn();
        loop.Turn();

        // The second turn runs frames 2 to 5 with the key held throughout, yet only frame 2 sees
        // the press. The host still sees it at that turn's picture, three frames later.
        Assert.Equal([2L], pressedFrames);
        Assert.Equal([false, true, false], seenByHost);
    }

    [Fact]
    public void Paused_TurnsDrawUIFrames_GameTimeStandsStill_AndResumingDoesNotCatchUp()
    {
        var (world, display, loop, _) = Start(60);
        loop.Turn();
        loop.Turn();
        var time = world.Runtime.Time;
        var (now, frames) = (time.NowPrecise, time.FrameCount);
        // Clearing the journal here leaves only what the paused turns write.
        journal.Clear();

        loop.Paused = true;
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(0, loop.Turn());
        }

        // A long stall while paused (the window dragged, say) is not owed to the game afterwards.
        display.WaitUntil(display.Now + 10);
        loop.Turn();

        Assert.Equal((now, frames), (time.NowPrecise, time.FrameCount));
        // Three paused turns and the one after the stall give four UI frames; with the two turns
        // before the pause that makes six pictures.
        Assert.Equal(Enumerable.Repeat("p:ui", 4), journal);
        Assert.Equal(6, display.Pictures);

        loop.Paused = false;
        // One frame runs, not the 600 that the ten-second stall would come to at 60 a second.
        Assert.Equal(1, loop.Turn());
        Assert.Equal(now + (1 / 60.0), time.NowPrecise, 6);
    }
}
