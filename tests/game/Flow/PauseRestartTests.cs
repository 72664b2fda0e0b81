using KnifeOrbit.Game.Flow;
using KnifeOrbit.Platform.Settings;
using KnifeOrbit.Platform.Shell;

namespace KnifeOrbit.Game.Tests.Flow;

[Collection("Runtime")]
public sealed class PauseRestartTests
{
    [Fact]
    public void RestartFromThePauseMenu_ReloadsTheLevel_AndSendsItsOwnEventOnce_LeavingTheResultPanelsCountersAlone()
    {
        var world = new FlowWorld(4, ScenesLoadType.Linear).Launch(1);
        var menu = new PauseMenu(new PlayerSettings(), () => PauseRestart.Run(world.Runtime));
        var hubBefore = world.Hub;

        // After a loss the result panel's restart would count as a restart after a failure; the menu's does not.
        world.Start();
        world.Lose();
        RestartFromMenu(menu);
        world.Frames(2);

        Assert.Equal(["level01SceneStarted", "level01SceneFailed", PauseRestart.EventName], world.Analytics.Events);
        Assert.Equal(1, world.Store.GetInt(PauseRestart.CountKey));
        Assert.False(world.Store.HasKey(ButtonPrefs.RestartClickedAfterFailedCount));
        Assert.False(world.Store.HasKey(ButtonPrefs.RestartClickedAfterPassedCount));
        Assert.Equal([1, 1], world.ActivatedScenes);
        Assert.NotSame(hubBefore, world.Hub);
        Assert.DoesNotContain(world.Log.Entries, e => e.Text == "OnRestart");
        Assert.False(menu.IsOpen);

        // The reloaded level plays as a fresh load: its start counts again, and a second menu restart counts 2.
        world.Start();
        RestartFromMenu(menu);
        world.Frames(2);
        Assert.Equal(2, world.Store.GetInt("level01SceneStartedCount"));
        Assert.Equal(2, world.Store.GetInt(PauseRestart.CountKey));
        Assert.Equal(2, world.Analytics.Events.Count(e => e == PauseRestart.EventName));
        Assert.Equal(1, world.Active);
    }

    private static void RestartFromMenu(PauseMenu menu)
    {
        menu.Open();
        menu.Page.Selected = menu.Main.IndexOf(PauseMenu.RestartLabel);
        menu.Handle(MenuCommand.Confirm);
    }
}
