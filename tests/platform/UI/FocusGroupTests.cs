/*
 * Checks how a FocusGroup chooses and moves the focused button under keys, gamepad, stick and
 * pointer, and how UISystem decides between groups that are open together. Each test builds its
 * scene in the callback given to UIRig, changes the rig's input and then runs frames, because
 * input is sampled when a frame runs. Grid supplies the five-button page used by several tests,
 * and Press turns a name such as "PadA" or "Shift+Tab" into one frame pressed and one frame
 * released.
 */
using System.Numerics;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Platform.Tests.UI;

[Collection("Runtime")]
public class FocusGroupTests
{
    // Four buttons in a square about the screen's centre, and a fifth far to the right on the top row.
    private static readonly (string Name, Vector2 At)[] grid =
    [
        ("TL", new(-100, -60)), ("TR", new(100, -60)), ("BL", new(-100, 60)), ("BR", new(100, 60)), ("Far", new(500, -40)),
    ];

    /// <summary>
    /// Every case starts on TL and applies its presses from left to right. "PadDown PadRight PadUp"
    /// walks TL, BL, BR, TR. "Right Right" goes on from TR to Far, which lies 20 units lower than
    /// TR, so a button need not be exactly in line to be reached. Tab follows the order of the grid
    /// array, so five presses over five buttons end on TL again, and Shift+Tab from TL lands on
    /// Far, the last.
    /// </summary>
    [Theory]
    [InlineData("Right", "TR")]
    [InlineData("D", "TR")]
    [InlineData("PadRight", "TR")]
    [InlineData("Down", "BL")]
    [InlineData("Right Down", "BR")]
    [InlineData("PadDown PadRight PadUp", "TR")]
    [InlineData("Right Right", "Far")]
    [InlineData("Left", "TL")] // nothing that way: the focus stays
    [InlineData("Up", "TL")]
    [InlineData("Tab", "TR")]
    [InlineData("Tab Tab Tab Tab Tab", "TL")] // round the end
    [InlineData("Shift+Tab", "Far")]
    [InlineData("StickRight StickDown", "BR")]
    public void KeysPadAndStick_MoveTheFocusToTheNearestButtonThatWay(string presses, string focused)
    {
        var (rig, group, _) = Grid();
        rig.Frame();
        Assert.Equal("TL", group.Focused!.Object.Name);

        foreach (var press in presses.Split(' '))
        {
            Press(rig, press);
        }

        Assert.Equal(focused, group.Focused!.Object.Name);
    }

    /// <summary>
    /// The first press is held for three frames and must give one click; the second comes after a
    /// release and gives another, hence two entries for TR.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadA)]
    public void AConfirmPress_IsOneClickOfTheFocusedButton_HoweverLongItIsHeld(Key key)
    {
        var (rig, _, buttons) = Grid();
        var clicks = new List<string>();
        foreach (var b in buttons)
        {
            // Every button reports its clicks, so a click on a button without the focus would also
            // show up in the list.
            b.OnClick.Subscribe(() => clicks.Add(b.Object.Name));
        }

        // Moves the focus off the starting button, so that a click sent to the first button
        // instead of the focused one would be recorded as TL.
        Press(rig, "Right");
        rig.Key(key, true);
        rig.Frame();
        rig.Frame();
        rig.Frame();
        rig.Key(key, false);
        // This frame lets the key be sampled as up. Without it the two downs would look like one
        // long hold, and no second click would be due.
        rig.Frame();
        rig.Key(key, true);
        rig.Frame();

        Assert.Equal(["TR", "TR"], clicks);
    }

    [Fact]
    public void TheFocusStartsOnThePreferredButtonStillShown_AsThePanelEndsUpAfterOpening()
    {
        FocusGroup? group = null;
        Button? next = null, restart = null;
        SceneObject? panel = null;
        var rig = new UIRig((rt, roots) =>
        {
            var canvas = UIRig.NewCanvas(rt, roots);
            panel = UIRig.Centered(rt, "Panel", canvas, Vector2.Zero, new(600, 400));
            // Restart is created before next but comes after it in Preferred, so the first
            // assertion can only hold if the preference outranks the order of creation.
            restart = UIRig.Centered(rt, "Restart", panel, new(-130, 150), new(230, 70)).AddComponent<Button>();
            next = UIRig.Centered(rt, "Next", panel, new(130, 150), new(230, 70)).AddComponent<Button>();
            group = panel.AddComponent<FocusGroup>();
            group.Preferred.Add(next);
            group.Preferred.Add(restart);
        });
        var pressed = new List<string>();
        next!.OnClick.Subscribe(() => pressed.Add("next"));
        restart!.OnClick.Subscribe(() => pressed.Add("restart"));

        // A win: the panel opens with both buttons.
        rig.Frame();
        Assert.Same(next, group!.Focused);

        // A loss: the panel opens, then hides its next button in the same step, before any frame sees it.
        panel!.SetActive(false);
        rig.Frame();
        panel.SetActive(true);
        // The panel is already active here, so a focus chosen at the moment of activation would
        // have been next. The assertion after the frame requires a choice made from what is still
        // shown by then.
        next.Object.SetActive(false);
        rig.Frame();
        Assert.Same(restart, group.Focused);
        // Confirms that the press itself goes to restart, not just that the Focused property names
        // it.
        Press(rig, "PadA");

        Assert.Equal(["restart"], pressed);
    }

    [Fact]
    public void TheLastGroupOpenedTakesTheKeys_EscPressesItsBack_AndClosingItGivesTheKeysBack()
    {
        FocusGroup? under = null, over = null;
        Button? close = null;
        var rig = new UIRig((rt, roots) =>
        {
            var canvas = UIRig.NewCanvas(rt, roots);
            var page = UIRig.Centered(rt, "Page", canvas, Vector2.Zero, new(1000, 600));
            UIRig.Centered(rt, "A", page, new(-100, 0), new(100, 50)).AddComponent<Button>();
            UIRig.Centered(rt, "B", page, new(100, 0), new(100, 50)).AddComponent<Button>();
            under = page.AddComponent<FocusGroup>();
            var dialog = UIRig.Centered(rt, "Dialog", canvas, Vector2.Zero, new(400, 300));
            // Hidden before its buttons and group are added, so that only the page is open when
            // the first frame runs.
            dialog.SetActive(false);
            close = UIRig.Centered(rt, "Close", dialog, new(0, 100), new(100, 50)).AddComponent<Button>();
            UIRig.Centered(rt, "Ok", dialog, new(0, 0), new(100, 50)).AddComponent<Button>();
            over = dialog.AddComponent<FocusGroup>();
            // PadB presses this button wherever the focus is in the dialog, and having it is what
            // makes TakesEscape true while the dialog is on top.
            over.Back = close;
        });
        var ui = rig.Runtime.Services.Get<UISystem>();
        // The parent of the close button is the dialog, so this handler is the only thing here
        // that hides it; the PadB press below must reach it for the test to pass.
        close!.OnClick.Subscribe(() => close.Object.Transform.Parent!.Object.SetActive(false));
        rig.Frame();
        Assert.False(ui.TakesEscape);
        Press(rig, "Escape"); // no back button: Esc is left to the host
        Assert.Equal("A", ui.FocusedButton!.Object.Name);

        over!.Object.SetActive(true);
        rig.Frame();
        Assert.Same(over, ui.TopGroup);
        Assert.True(ui.TakesEscape);
        Press(rig, "Right"); // the page under it does not move
        Assert.Equal("A", under!.Focused!.Object.Name);
        Press(rig, "PadB");

        Assert.False(over.Object.ActiveInHierarchy);
        // With the dialog gone, the same key moves the page's focus from A, where it stayed while
        // the dialog was open, to B.
        Press(rig, "Right");
        Assert.Same(under, ui.TopGroup);
        Assert.Equal("B", ui.FocusedButton!.Object.Name);
    }

    [Fact]
    public void APointerMovingOverAButtonFocusesIt_OneRestingWhereThePageOpensDoesNot()
    {
        var (rig, group, _) = Grid();
        // The centre of the screen is (640, 360), so this is the middle of BR. The pointer is put
        // there before the first frame and stays, so neither frame should count as a move over the
        // button.
        rig.Pointer = new Vector2(640 + 100, 360 + 60);
        rig.Frame();
        rig.Frame();
        Assert.Equal("TL", group.Focused!.Object.Name);

        // Now the pointer really travels, from BR to BL, and the focus must follow it.
        rig.MoveTo(new Vector2(640 - 100, 360 + 60));

        Assert.Equal("BL", group.Focused!.Object.Name);
    }

    /// <summary>
    /// Builds the page and adds the buttons in the order of the grid array, which the Tab cases
    /// rely on. The callback has run by the time the UIRig constructor returns, so group is set
    /// when the tuple is made.
    /// </summary>
    private static (UIRig Rig, FocusGroup Group, List<Button> Buttons) Grid()
    {
        FocusGroup? group = null;
        var buttons = new List<Button>();
        var rig = new UIRig((rt, roots) =>
        {
            var canvas = UIRig.NewCanvas(rt, roots);
            var page = UIRig.Centered(rt, "Page", canvas, Vector2.Zero, new(1200, 600));
            foreach (var (name, at) in grid)
            {
                buttons.Add(UIRig.Centered(rt, name, page, at, new(120, 60)).AddComponent<Button>());
            }

            group = page.AddComponent<FocusGroup>();
        });
        return (rig, group!, buttons);
    }

    // One press and release, a frame each; "Shift+Tab" holds shift over it, "StickRight" pushes the stick.
    private static void Press(UIRig rig, string press)
    {
        if (press.StartsWith("Stick", StringComparison.Ordinal))
        {
            // Stick up is +Y although screen positions grow downwards, so "StickDown" takes the
            // last arm and gives -UnitY.
            rig.Stick = press switch
            {
                "StickRight" => Vector2.UnitX,
                "StickLeft" => -Vector2.UnitX,
                "StickUp" => Vector2.UnitY,
                _ => -Vector2.UnitY,
            };
            rig.Frame();
            // The stick goes back to rest for a frame, so that the next stick press starts as a
            // new push.
            rig.Stick = Vector2.Zero;
            rig.Frame();
            return;
        }

        var shift = press.StartsWith("Shift+", StringComparison.Ordinal);
        // The range drops the six characters of "Shift+", leaving "Tab". What remains must match a
        // Key member in spelling and case, or Enum.Parse throws.
        var key = Enum.Parse<Key>(shift ? press[6..] : press);
        rig.Key(Key.LeftShift, shift);
        rig.Key(key, true);
        rig.Frame();
        rig.Key(key, false);
        rig.Key(Key.LeftShift, false);
        rig.Frame();
    }
}
