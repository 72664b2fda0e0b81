/*
 * Two separate runtimes are built once in Setup: one holds the button grid and joystick, the other
 * both sets of bars. Each benchmark makes its runtime current, changes the input or the bar
 * values, and runs frames of 1/60 s. Pointer stands in for the mouse, and its state reaches the
 * game only when a frame samples it. The benchmarks return a value read from the result, so the
 * work has a visible outcome.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KnifeOrbit.Game.ProgressBars;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Bench.UI;

/// <summary>
/// The UI in the frame: a canvas of 200 buttons in a grid with the joystick dragged, a press and release on one
/// of the buttons (the hit-test walks every rectangle), and 20 object line bars told a value every frame.
/// </summary>
[MemoryDiagnoser]
public class UIFrameBenchmark
{
    private const int Buttons = 200;
    private const int Bars = 20;

    private readonly Pointer pointer = new();
    private Runtime ui = null!;
    private Runtime bars = null!;
    private GOLineProgressBar[] lineBars = null!;
    private GOLineProgressBar[] glidingBars = null!;
    private int clicks;
    /// <summary>
    /// Drives the pointer's x in the joystick benchmark and the bars' value in UpdateBars.
    /// </summary>
    private float value;

    [GlobalSetup]
    public void Setup()
    {
        ui = Scene(rt =>
        {
            var canvas = new SceneObject(rt, "Canvas");
            canvas.AddComponent<Canvas>();
            for (var i = 0; i < Buttons; i++)
            {
                var b = new SceneObject(rt, $"Button{i}");
                b.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
                var rect = b.AddComponent<ScreenRect>();
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
                // Twenty columns and ten rows at a step of 60, leaving gaps of 10 between the
                // 50-wide buttons. Button 25 is column 5, row 1, at (340, 100).
                rect.Position = new Vector2(40 + (60 * (i % 20)), 40 + (60 * (i / 20)));
                rect.Size = new Vector2(50, 50);
                b.AddComponent<Image>();
                b.AddComponent<Button>().OnClick.Subscribe(() => clicks++);
            }

            var stick = new SceneObject(rt, "Joystick");
            stick.AddComponent<Joystick>();
            return [canvas, stick];
        });
        ui.Input.Device = pointer;

        // Must exist before Scene is called, because the callback below stores each bar in it
        // while the scene loads.
        lineBars = new GOLineProgressBar[Bars];
        bars = Scene(rt =>
        {
            var roots = new List<SceneObject>();
            for (var i = 0; i < Bars; i++)
            {
                var o = new SceneObject(rt, $"Bar{i}");
                var bar = new GOLineProgressBar { ProgressBarImage = o.AddComponent<Image>() };
                o.AddComponent(bar);
                lineBars[i] = bar;
                roots.Add(o);
            }

            return roots;
        });
        glidingBars = new GOLineProgressBar[Bars];
        for (var i = 0; i < Bars; i++)
        {
            var o = new SceneObject(bars, $"Gliding{i}");
            var bar = new GOLineProgressBar { ProgressBarImage = o.AddComponent<Image>(), SmoothType = SmoothType.VisuallyOnly, SmoothDuration = 0.5f };
            o.AddComponent(bar);
            // These bars join a scene that is already loaded, so they are spawned rather than
            // returned as roots. They share the runtime with the plain bars, so a frame in either
            // bar benchmark covers all 40.
            bars.Spawn(o);
            glidingBars[i] = bar;
        }

        foreach (var bar in lineBars.Concat(glidingBars))
        {
            bar.Initialize(0, 100, 0);
        }

        // Warm up: the joystick held below the buttons, so that steady-state frames follow.
        pointer.Position = new Vector2(640, 690);
        pointer.Down = true;
        ui.Frame(1f / 60f);
    }

    [Benchmark(Description = "frame: 200 buttons, joystick dragged")]
    public float FrameWithJoystickDragged()
    {
        ui.MakeCurrent();
        // The x runs from 640 to 719 and wraps, so the held pointer moves on every call.
        pointer.Position = new Vector2(640 + (value++ % 80), 690);
        ui.Frame(1f / 60f);
        return ui.FindFirst<Joystick>()!.Horizontal;
    }

    [Benchmark(Description = "press and release on one of 200 buttons (2 frames)")]
    public int ClickAButton()
    {
        ui.MakeCurrent();
        pointer.Down = false;
        // A frame with the pointer up ends the hold left by Setup, so that the next frame sees a
        // new press and not a continued drag.
        ui.Frame(1f / 60f);
        // In the grid's coordinates this is inside button 198: column 18 spans 1120 to 1170 and
        // row 9 spans 580 to 630.
        pointer.Position = new Vector2(1165, 605);
        pointer.Down = true;
        ui.Frame(1f / 60f);
        pointer.Down = false;
        ui.Frame(1f / 60f);
        // Puts the pointer back on the joystick, held down; no frame runs here, so this takes
        // effect only if another frame samples it before it changes.
        pointer.Position = new Vector2(640, 690);
        pointer.Down = true;
        return clicks;
    }

    [Benchmark(Description = "20 line bars told a new value (no smoothing)")]
    public float UpdateBars()
    {
        bars.MakeCurrent();
        // Steps by 0.5 and wraps from 98.5 to 0, so each call brings a value different from the
        // last and within the 0 to 100 given to Initialize.
        value = (value + 0.5f) % 99f;
        for (var i = 0; i < lineBars.Length; i++)
        {
            lineBars[i].UpdateCurrentProgress(value);
        }

        bars.Frame(1f / 60f);
        return lineBars[0].CurrentValue;
    }

    [Benchmark(Description = "20 gliding line bars told the value they show")]
    public float UpdateGlidingBarsStandingStill()
    {
        bars.MakeCurrent();
        for (var i = 0; i < glidingBars.Length; i++)
        {
            // Zero is also what Initialize was given, so the smoothing has no distance to cover
            // and the cost measured is that of bars at rest.
            glidingBars[i].UpdateCurrentProgress(0);
        }

        bars.Frame(1f / 60f);
        return glidingBars[0].CurrentValue;
    }

    private static Runtime Scene(Func<Runtime, List<SceneObject>> build)
    {
        // The single scene gets index 0, which the load below names. One frame is run before
        // returning, so first-frame work stays out of the measurements.
        var runtime = new Runtime(new CodeSceneSource().Add("ui", (rt, roots) => roots.AddRange(build(rt))));
        runtime.LoadSceneNow(0);
        runtime.Frame(1f / 60f);
        return runtime;
    }

    private sealed class Pointer : IInputDevice
    {
        public Vector2 Position { get; set; }

        public bool Down { get; set; }

        /// <summary>
        /// Copies the state as it stands, so several changes between two frames count only as the
        /// last one.
        /// </summary>
        public void Sample(RawInput raw, double gameTime)
        {
            raw.PointerPosition = Position;
            raw.PointerDown = Down;
        }
    }
}
