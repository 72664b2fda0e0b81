/*
 * Tests UI buttons through a UIRig that simulates the pointer and steps frames: where a click
 * counts, which of two overlapping buttons takes it, and how targets and failing handlers are
 * reported. Most tests take a rig with a single centred button from OneButton; others build their
 * own scene in the rig's callback. A click is made by PressAt and Release, or by setting the
 * pointer fields and calling UIFrame when the game must stand still.
 */
using System.Numerics;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Platform.Tests.UI;

[Collection("Runtime")]
public class ButtonTests
{
    /// <summary>
    /// The button of OneButton is 100 by 50 and centred here; the other point lies far outside it.
    /// </summary>
    private static readonly Vector2 Inside = new(640, 360);
    private static readonly Vector2 Outside = new(100, 100);

    /// <summary>
    /// The second row slides off before the release, the third slides on after pressing elsewhere;
    /// neither is a click.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void Click_NeedsPressAndReleaseInside(bool pressInside, bool releaseInside, int clicks)
    {
        var (rig, button) = OneButton();
        var count = 0;
        button.OnClick.Subscribe(() => count++);

        rig.PressAt(pressInside ? Inside : Outside);
        rig.MoveTo(releaseInside ? Inside : Outside);
        rig.Release();

        Assert.Equal(clicks, count);
    }

    [Fact]
    public void WhileTheGameStandsStill_UIFramesStillClickButtons_AndOnlyOncePerFrame()
    {
        var (rig, button) = OneButton();
        var clicks = new List<long>();
        // Notes the frame number as well, so the list shows both how often and in which game frame
        // the click came.
        button.OnClick.Subscribe(() => clicks.Add(rig.Runtime.Time.FrameCount));
        // One game frame first, which is why the click below is recorded in frame 1.
        rig.Frame();
        var time = rig.Runtime.Time.NowPrecise;

        rig.Pointer = Inside;
        rig.Down = true;
        rig.Runtime.UIFrame();
        // Each state of the button is shown to two UI frames, so a press or release handled twice
        // would give extra clicks.
        rig.Runtime.UIFrame();
        rig.Down = false;
        rig.Runtime.UIFrame();
        rig.Runtime.UIFrame();
        // A game frame after the UI frames sees no second release.
        rig.Frame();

        Assert.Equal([1L], clicks);
        // Four UI frames added no time; the difference comes from the one game frame at the end.
        Assert.Equal(time + (1 / 60f), rig.Runtime.Time.NowPrecise, 6);
    }

    [Fact]
    public void OverlappingButtons_TheOneDrawnLastTakesThePress()
    {
        Button? below = null, above = null;
        var rig = new UIRig((rt, roots) =>
        {
            var canvas = UIRig.NewCanvas(rt, roots);
            below = UIRig.Centered(rt, "Below", canvas, Vector2.Zero, new(200, 100)).AddComponent<Button>();
            // Made after the other on the same centre, so it is drawn later and covers the middle
            // of it.
            above = UIRig.Centered(rt, "Above", canvas, Vector2.Zero, new(100, 50)).AddComponent<Button>();
        });
        var hits = new List<string>();
        below!.OnClick.Subscribe(() => hits.Add("below"));
        above!.OnClick.Subscribe(() => hits.Add("above"));

        rig.PressAt(Inside);
        rig.Release();
        // With the upper button inactive, the same point reaches the lower one.
        above.Object.SetActive(false);
        rig.PressAt(Inside);
        rig.Release();

        Assert.Equal(["above", "below"], hits);
    }

    [Fact]
    public void OnClickTargets_ResolveToPublicMethodsByPathSelfOrParent_AndBadOnesAreReportedWithTheirPlace()
    {
        Counter? counter = null, canvasCounter = null;
        Button? button = null;
        var rig = new UIRig((rt, roots) =>
        {
            var target = new SceneObject(rt, "Target");
            counter = target.AddComponent<Counter>();
            roots.Add(target);
            var canvas = UIRig.NewCanvas(rt, roots);
            canvasCounter = canvas.AddComponent<Counter>();
            var b = UIRig.Centered(rt, "Go", canvas, Vector2.Zero, new(100, 50));
            b.AddComponent<Counter>();
            button = new Button();
            // Entries 0, 1 and 5 are valid: an object by name, the button itself and its parent,
            // the canvas. Entry 2 names no object, 3 no method, and 4 lacks the "@" and colon
            // form.
            SetTargets(button, ["@Target:Counter.Hit", "@self:Counter.Hit", "@Nowhere:Counter.Hit", "@Target:Counter.Missing", "Target.Hit", "@self/..:Counter.Hit"]);
            b.AddComponent(button);
        });

        rig.PressAt(Inside);
        rig.Release();

        // One click calls the three good targets once each, so the bad entries between them do not
        // stop the rest.
        Assert.Equal(1, counter!.Hits);
        Assert.Equal(1, button!.GetComponent<Counter>()!.Hits);
        Assert.Equal(1, canvasCounter!.Hits);
        var errors = rig.Log.At(LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Equal(3, errors.Count);
        // The message carries the button's path, the index and the text of the entry, so a bad
        // target can be found in the scene.
        Assert.Contains("Button 'Canvas/Go': onClick[2] \"@Nowhere:Counter.Hit\": no object 'Nowhere'.", errors);
        Assert.Contains(errors, e => e.Contains("onClick[3]", StringComparison.Ordinal) && e.Contains("Missing", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("onClick[4]", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailingClickHandler_IsReported_AndTheFrameGoesOn()
    {
        var (rig, button) = OneButton();
        button.OnClick.Subscribe(() => throw new InvalidOperationException("boom"));

        rig.PressAt(Inside);
        rig.Release();
        // Would not be reached if the handler's exception escaped from the frame that ran it.
        rig.Frame();

        Assert.Contains(rig.Log.At(LogLevel.Error), e => e.Text.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// The button is assigned inside the rig's callback, which has to run during construction for
    /// the returned value to be non-null.
    /// </summary>
    private static (UIRig Rig, Button Button) OneButton()
    {
        Button? button = null;
        var rig = new UIRig((rt, roots) =>
        {
            var canvas = UIRig.NewCanvas(rt, roots);
            button = UIRig.Centered(rt, "Go", canvas, Vector2.Zero, new(100, 50)).AddComponent<Button>();
        });
        return (rig, button!);
    }

    /// <summary>
    /// Writes the private list by reflection, so the field name is a plain string here: renaming
    /// the field compiles but makes these tests fail at run time.
    /// </summary>
    private static void SetTargets(Button button, List<string> targets) =>
        typeof(Button).GetField("onClick", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(button, targets);

    /// <summary>
    /// A click target whose method is public, as the targets need, and whose count shows which
    /// object was reached.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Hits { get; private set; }

        public void Hit() => Hits++;
    }
}
