/*
 * Drives an editor session over a running level01, in a copy of the content that the tests may
 * overwrite. The constructor loads the level, runs one frame and enters the editor. An edit only
 * requests a load, so tests call Shown after an edit or undo before they look at the live level.
 * Objects are found by path again after each load, because a reference taken earlier belongs to
 * the level before it. A play test runs on ordinary frames instead, and coming back needs Shown
 * again.
 */
using System.Numerics;
using KnifeOrbit.App.Tests.CommandLine;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Editing;

namespace KnifeOrbit.App.Tests.Editing;

/// <summary>The editor beside a running level01, over a content.Root of the shipped content, frame by frame as the window runs it.</summary>
[Collection("Runtime")]
public sealed class EditorSessionTests : IDisposable
{
    private readonly ContentCopy content = new("editor");
    private readonly Runtime runtime;
    private readonly EditorSession session;

    public EditorSessionTests()
    {
        // The preferences file also lies with the copy, so the run does not touch the player's
        // own.
        var options = App.CommandLine.Parse(["run", "--content", content.Root, "--scene", "level01", "--seconds", "1", "--prefs", content.Beside("prefs.json")]);
        var game = GameSetup.Compose(options, TextWriter.Null, content.Root);
        runtime = game.Runtime;
        runtime.LoadSceneNow(game.StartIndex);
        // The level runs a frame before the editor takes over, so the session is entered on a
        // level that is already going.
        runtime.Frame(1 / 60f);
        session = new EditorSession(runtime, (ContentSceneSource)runtime.Scenes.Source);
        session.Enter();
        Shown();
    }

    /// <summary>
    /// The session has an editor only once it has been entered, which the constructor sees to
    /// before any test runs.
    /// </summary>
    private SceneEditor Editor => session.Editor!;

    [Fact]
    public void A_move_shows_in_the_live_level_and_its_undo_takes_it_back()
    {
        var knife = runtime.FindByPath("Knife1")!.Transform.Position;
        Editor.Select("Knife1");

        session.Edit(e => e.Move(new Vector3(2, 0, 0)));
        Shown();
        // Compared to three decimals, since the position has been through the document and a new
        // load.
        Assert.Equal(knife.X + 2, runtime.FindByPath("Knife1")!.Transform.Position.X, 3);

        session.Undo();
        Shown();
        Assert.Equal(knife.X, runtime.FindByPath("Knife1")!.Transform.Position.X, 3);
        Assert.Null(session.Problem);
    }

    [Fact]
    public void A_value_the_loader_refuses_is_not_applied_and_its_message_is_kept()
    {
        var camera = Editor.Document.Find("Main Camera")!;

        // A word where the loader wants a number. The assertions below check that the refusal
        // leaves no trace: no history step, no such text in the document, a level still alive and
        // a document that can be saved.
        session.Edit(e => e.SetSetting(camera, "Camera", "fieldOfView", "wide"));
        Shown();

        Assert.Contains("fieldOfView", session.Problem, StringComparison.Ordinal);
        Assert.StartsWith("scenes/level01.json: ", session.Problem, StringComparison.Ordinal);
        Assert.Equal(0, Editor.History.Done);
        Assert.DoesNotContain("wide", Editor.Document.Save(), StringComparison.Ordinal);
        Assert.NotNull(runtime.FindByPath("Player"));
        Assert.True(session.Save());
    }

    [Fact]
    public void A_play_test_runs_the_edit_from_the_start_and_coming_back_keeps_history_selection_and_camera()
    {
        Editor.Select("Knife2");
        session.Edit(e => e.Move(new Vector3(0, 0, 1)));
        Shown();
        session.Camera.Orbit(new Vector2(40, 10));
        // Read after the orbit, so it differs from the view the editor opened with and proves that
        // the camera is restored, not reset.
        var view = session.Camera.Position;

        session.PlayTest();
        // The first frame carries out the load that the play test asked for, so the clock is read
        // only after it. The 30 frames that follow are half a second of play.
        runtime.Frame(1 / 60f);
        var startedAt = runtime.Time.NowPrecise;
        for (var i = 0; i < 30; i++)
        {
            runtime.Frame(1 / 60f);
        }

        Assert.True(session.IsPlayTesting);
        Assert.True(runtime.Time.NowPrecise > startedAt);
        // The play test must run the edited document: the move by 1 brings Knife2 to z 8.
        Assert.Equal(8, runtime.FindByPath("Knife2")!.Transform.Position.Z, 3);

        session.BackFromPlayTest();
        Shown();
        Assert.True(session.IsEditing);
        Assert.Equal(1, Editor.History.Done);
        Assert.Equal("Knife2", SceneDocument.NameOf(Assert.Single(Editor.Selection)));
        Assert.Equal(view, session.Camera.Position);
    }

    [Fact]
    public void A_save_writes_the_edited_scene_which_then_checks_clean()
    {
        var file = Path.Combine(content.Root, "scenes", "level01.json");
        var original = File.ReadAllText(file);
        // A save without edits must give the same text first, so the difference found below comes
        // from the placed knife alone.
        Assert.True(session.Save());
        Assert.Equal(original, File.ReadAllText(file));

        // Placing snaps to the half-metre grid: 2.3 becomes 2.5 and 9.8 becomes 10, as the saved
        // line shows.
        session.Edit(e => e.Place("knife", new Vector3(2.3f, 0, 9.8f)));
        Shown();
        Assert.True(session.Save());

        var saved = File.ReadAllText(file);
        Assert.Contains("""{"template": "knife", "name": "Knife6", "position": [2.5, 0, 10]}""", saved, StringComparison.Ordinal);
        // The new object is one new line; the object before it gains its comma.
        Assert.Equal(
            ["    {\"template\": \"win-panel\"},", "    {\"template\": \"knife\", \"name\": \"Knife6\", \"position\": [2.5, 0, 10]}"],
            saved.Split('\n').Except(original.Split('\n')));
        var check = AppRun.Bare("check", "--content", content.Root);
        Assert.True(check.Status == 0, check.Output + check.Error);
    }

    [Fact]
    public void A_knife_placed_in_the_editor_is_taken_by_the_ring_in_the_play_test()
    {
        // Needs a game of its own, because the one from the constructor was composed without the
        // autopilot that walks to the knife. It gets its own preferences file too.
        var options = App.CommandLine.Parse(["run", "--content", content.Root, "--scene", "level01", "--seconds", "1", "--autopilot", "--prefs", content.Beside("auto.json")]);
        var game = GameSetup.Compose(options, TextWriter.Null, content.Root);
        var played = game.Runtime;
        played.LoadSceneNow(game.StartIndex);
        played.Frame(1 / 60f);
        var editing = new EditorSession(played, (ContentSceneSource)played.Scenes.Source);
        editing.Enter();
        editing.Edit(e => e.Place("knife", new Vector3(1.5f, 0, 3)));
        // Does for this session what Shown does for the shared one: a drawn frame for the load,
        // then Update for its verdict.
        played.UIFrame();
        editing.Update();

        editing.PlayTest();
        var taken = false;
        // Gives up after 600 frames, ten seconds of play, and stops as soon as the knife is taken.
        for (var i = 0; i < 600 && !taken; i++)
        {
            played.Frame(1 / 60f);
            // Matches by name, because the load makes a new object for the placed knife. A missing
            // ring counts as not taken.
            taken = played.FindFirst<Game.Player.KnivesRing>()?.Knives.Any(k => k.Object.Name == "Knife6") == true;
        }

        Assert.True(taken, "the ring never took the placed knife");
    }

    /// <summary>Lets the requested load happen in a frame drawn while the game stands still, and takes its verdict.</summary>
    private void Shown()
    {
        // The pair runs twice, so a load requested by the first Update is also carried out and
        // judged before the test goes on.
        runtime.UIFrame();
        session.Update();
        runtime.UIFrame();
        session.Update();
    }

    public void Dispose() => content.Dispose();
}
