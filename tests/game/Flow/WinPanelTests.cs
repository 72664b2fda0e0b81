/*
 * Tests the result panel that opens on a win or a loss, lights its stars over time and passes
 * button presses on to the hub. The constructor builds the hub, the panel with its banners, stars
 * and buttons, and runs one frame; xUnit makes a new instance for each test, so none inherits an
 * open panel. Tests call the hub to end the level, let time pass, and click through a pointer
 * device of their own. Events raised by the buttons end up in one list, in order.
 */
using System.Numerics;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.UI;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Flow;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which matters here because the hub is
/// reached through the static Observer.Instance.
/// </summary>
[Collection("Runtime")]
public sealed class WinPanelTests
{
    private readonly TestWorld world;
    private readonly List<string> raised = [];
    private SceneObject panel = null!;
    private SceneObject winBanner = null!;
    private SceneObject loseBanner = null!;
    private SceneObject nextButton = null!;
    private readonly Animator[] stars = new Animator[3];
    private readonly PointerDevice pointer = new();

    public WinPanelTests()
    {
        world = new TestWorld((rt, roots) =>
        {
            roots.Add(TestWorld.Object(rt, "Observer", new Observer()));
            panel = TestWorld.Object(rt, "WinPanel", new Canvas(), new ScreenRect());
            roots.Add(panel);
            winBanner = TestWorld.Object(rt, "WinBanner", panel.Transform);
            loseBanner = TestWorld.Object(rt, "LoseBanner", panel.Transform);
            for (var i = 0; i < 3; i++)
            {
                var star = TestWorld.Object(rt, $"Star{i + 1}", panel.Transform);
                stars[i] = star.AddComponent<Animator>();
                // The order of the two children counts: Lit takes the child at index 1 as the lit
                // picture.
                TestWorld.Object(rt, "Unlit", star.Transform);
                TestWorld.Object(rt, "Lit", star.Transform).SetActive(false);
            }

            // The target names a method of the WinPanel on the button's parent, so the buttons
            // have to be children of the panel.
            nextButton = Button(rt, "NextButton", new Vector2(-150, 0), "@self/..:WinPanel.Next");
            Button(rt, "RestartButton", new Vector2(150, 0), "@self/..:WinPanel.Restart");
            // The private fields are filled before the component joins the panel, so they are in
            // place when it first runs.
            var winPanel = new WinPanel();
            Set(winPanel, "winBanner", winBanner);
            Set(winPanel, "loseBanner", loseBanner);
            Set(winPanel, "animator1", stars[0]);
            Set(winPanel, "animator2", stars[1]);
            Set(winPanel, "animator3", stars[2]);
            Set(winPanel, "nextBtn", nextButton);
            panel.AddComponent(winPanel);
        }, new UISystem(), new AnimationSystem());
        world.Runtime.Input.Device = pointer;
        // The hub exists once the world has been built, so the subscriptions come after it.
        var hub = Observer.Instance;
        hub.OnLoadNextScene.Subscribe(() => raised.Add("next"));
        hub.OnRestartScene.Subscribe(() => raised.Add("restart"));
        world.Frames(1, 1 / 60f);
    }

    [Fact]
    public void BeforeTheFirstFrame_BannersAndThePanelAreHidden()
    {
        // The constructor has already run one frame, so this is the settled state before any win
        // or loss.
        Assert.False(panel.ActiveSelf);
        Assert.False(winBanner.ActiveSelf);
        Assert.False(loseBanner.ActiveSelf);
        Assert.Equal(0, PanelOf().Rating);
    }

    [Fact]
    public void AWin_ShowsTheWinBanner_AndLightsThreeStarsAtZeroPointSixAndOnePointTwoSeconds()
    {
        Observer.Instance.CallOnWinLevel();
        // Taken with no frame in between, so the times below count from the moment the panel
        // opened.
        var opened = world.Runtime.Time.NowPrecise;

        Assert.True(panel.ActiveSelf);
        Assert.True(winBanner.ActiveSelf);
        Assert.False(loseBanner.ActiveSelf);
        Assert.True(nextButton.ActiveSelf);
        Assert.Equal(3, PanelOf().Rating);
        // Null means not lit yet, and the first sighting is the one kept. The check comes before
        // the frame runs, so a star lit by the opening itself reads exactly 0, and the others can
        // be seen up to one frame late.
        var litAt = new double?[3];
        while (world.Runtime.Time.NowPrecise - opened < 1.5)
        {
            for (var i = 0; i < 3; i++)
            {
                if (litAt[i] is null && Lit(i))
                {
                    litAt[i] = world.Runtime.Time.NowPrecise - opened;
                }
            }

            world.Frames(1, 1 / 60f);
        }

        Assert.Equal(0, litAt[0]);
        Assert.InRange(litAt[1]!.Value, 0.6, 0.6 + (1 / 60.0) + 1e-6);
        Assert.InRange(litAt[2]!.Value, 1.2, 1.2 + (1 / 60.0) + 1e-6);
        Assert.All(stars, s => Assert.True(s.GetBool("active")));
    }

    [Fact]
    public void ALoss_ShowsTheLoseBanner_HidesNext_AndLightsTheFirstStarOnly()
    {
        Observer.Instance.CallOnLoseLevel();
        // Long enough to pass 0.6 and 1.2 seconds, when a win would light the second and third
        // stars.
        world.Seconds(1.5);

        Assert.True(loseBanner.ActiveSelf);
        Assert.False(winBanner.ActiveSelf);
        Assert.False(nextButton.ActiveSelf);
        Assert.Equal(1, PanelOf().Rating);
        Assert.Equal([true, false, false], stars.Select((_, i) => Lit(i)));
        Assert.Equal([true, false, false], stars.Select(s => s.GetBool("active")));
    }

    [Fact]
    public void OnlyTheFirstOfWinAndLossOpensThePanel()
    {
        Observer.Instance.CallOnLoseLevel();
        Observer.Instance.CallOnWinLevel();

        // The rating stays at the loss's 1; a win that got through would have made it 3.
        Assert.Equal(1, PanelOf().Rating);
        Assert.False(winBanner.ActiveSelf);
    }

    [Theory]
    [InlineData(true, -150, "next")]
    [InlineData(true, 150, "restart")]
    [InlineData(false, 150, "restart")]
    public void TheButtons_RaiseTheHubsLists_AndHideThePanel(bool win, float x, string list)
    {
        if (win)
        {
            Observer.Instance.CallOnWinLevel();
        }
        else
        {
            Observer.Instance.CallOnLoseLevel();
        }

        world.Seconds(1.5);
        // Button offsets count from (640, 360), so next is hit at x = 490 and restart at x = 790.
        Click(new Vector2(640 + x, 360));

        Assert.Equal([list], raised);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void APressBeforeTheStarsFinish_HidesThePanelAtOnce_AndLeavesTheRestUnlit()
    {
        Observer.Instance.CallOnWinLevel();
        // At 0.3 seconds the first star is lit and the second, due at 0.6, is still waiting.
        world.Seconds(0.3);

        Click(new Vector2(640 - 150, 360));
        // Runs past both remaining star times, so a routine that outlived the panel would light
        // them.
        world.Seconds(1.5);

        Assert.False(panel.ActiveSelf);
        Assert.Equal([true, false, false], stars.Select((_, i) => Lit(i)));
        Assert.Equal(["next"], raised);
        Assert.Equal(0, world.Runtime.Routines.WaitingCount);
    }

    [Fact]
    public void AfterALoss_TheHiddenNextButtonCannotBeClicked()
    {
        Observer.Instance.CallOnLoseLevel();
        world.Seconds(1.5);

        // The spot where next would be if a win had shown it.
        Click(new Vector2(640 - 150, 360));

        Assert.Empty(raised);
        Assert.True(panel.ActiveSelf);
    }

    private WinPanel PanelOf() => panel.GetComponent<WinPanel>()!;

    /// <summary>
    /// Reads the picture's own switch, not whether it can be seen, so it still answers after the
    /// panel is hidden.
    /// </summary>
    private bool Lit(int star) => stars[star].Transform.GetChild(1).Object.ActiveSelf;

    /// <summary>
    /// A click takes two frames, one with the pointer down and one with it up again.
    /// </summary>
    private void Click(Vector2 at)
    {
        pointer.Position = at;
        pointer.Down = true;
        world.Frames(1, 1 / 60f);
        pointer.Down = false;
        world.Frames(1, 1 / 60f);
    }

    private SceneObject Button(Runtime rt, string name, Vector2 position, string target)
    {
        var o = TestWorld.Object(rt, name, panel.Transform);
        o.AddComponent<ScreenRect>().Position = position;
        var button = new Button();
        Set(button, "onClick", new List<string> { target });
        o.AddComponent(button);
        return o;
    }

    /// <summary>
    /// Looks the field up by name on the component's own type, so renaming a private field makes
    /// the lookup null and the test throw.
    /// </summary>
    private static void Set(Component c, string field, object value) =>
        c.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(c, value);

    private sealed class PointerDevice : IInputDevice
    {
        public Vector2 Position { get; set; }

        public bool Down { get; set; }

        public void Sample(RawInput raw, double gameTime)
        {
            raw.PointerPosition = Position;
            raw.PointerDown = Down;
        }
    }
}
