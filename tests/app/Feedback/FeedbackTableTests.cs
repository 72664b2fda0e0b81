using System.Numerics;
using KnifeOrbit.App.Tests.Autopilot;
using KnifeOrbit.Game.Feedback;
using KnifeOrbit.Platform.Audio;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.App.Tests.Feedback;

/// <summary>
/// Every event of the game is answered by sight and sound in the frame it happens, in the real levels: the
/// autopilot plays them to their win (and a walker to a loss) while a probe checks each event as it comes.
/// </summary>
[Collection("Runtime")]
public sealed class FeedbackTableTests
{
    private static readonly string[] rows =
    [
        "knife picked up", "knife thrown", "enemy hit", "enemy killed", "player hit", "bullet fired",
        "bullet bursts on the ring", "block knocked", "boss hit", "start", "win", "loss", "any button",
    ];

    [Fact]
    public void EveryEvent_IsSeenAndHeardInItsFrame()
    {
        var seen = new HashSet<string>();
        var failures = new List<string>();
        var music = new List<string?>();
        var pickupPitches = new List<float>();
        foreach (var (scene, walk) in new[] { ("level01", false), ("level02", false), ("level02", true), ("level04", false), ("level05", false), ("level06", false) })
        {
            var (runtime, log) = AutopilotLevelTests.Start(scene, walk ? [] : ["--autopilot"]);
            try
            {
                var audio = new RecordingAudio(runtime);
                runtime.Services.Set<IAudioService>(audio);
                runtime.LoadSceneNow(runtime.Scenes.ActiveIndex);
                var probe = new FeedbackProbe { Audio = audio };
                var holder = new SceneObject(runtime, "Probe");
                holder.AddComponent(probe);
                runtime.Spawn(holder);
                if (walk)
                {
                    runtime.Input.Device = new WalkThenTap();
                }

                var outcome = AutopilotLevelTests.PlayOut(runtime, log);
                if (outcome == "OnWinLevel")
                {
                    runtime.Input.Device = new ClickFirstButton(runtime);
                    for (var i = 0; i < 120 && !probe.Seen.Contains("any button"); i++)
                    {
                        runtime.Frame(1 / 60f);
                    }
                }

                runtime.Frame(1 / 60f);
                seen.UnionWith(probe.Seen);
                failures.AddRange(probe.Failures.Select(f => $"{scene}: {f}"));
                music.AddRange(audio.Music);
                if (scene == "level01")
                {
                    pickupPitches.AddRange(audio.Plays.Where(p => p.Name == SoundNames.Pickup).Select(p => p.Pitch));
                }
            }
            finally
            {
                AutopilotLevelTests.Close(runtime);
            }
        }

        Assert.Empty(failures);
        Assert.Empty(rows.Except(seen));
        Assert.Contains(SoundNames.MusicLevel, music);
        Assert.Contains(SoundNames.MusicBoss, music);

        // Each knife in the ring raises the next pick-up's pitch.
        Assert.True(pickupPitches.Count >= 3, $"{pickupPitches.Count} pick-ups");
        for (var i = 1; i < pickupPitches.Count; i++)
        {
            Assert.True(pickupPitches[i] > pickupPitches[i - 1], $"pitches {string.Join(", ", pickupPitches)}");
        }
    }

    // Taps once to start, then walks straight ahead with W until the level ends.
    private sealed class WalkThenTap : IInputDevice
    {
        public void Sample(RawInput raw, double gameTime)
        {
            raw.PointerPosition = new Vector2(640, 400);
            raw.PointerDown = gameTime is > 0.1 and < 0.2;
            raw.SetKey(Key.W, gameTime > 0.3);
        }
    }

    // Presses and releases the pointer on the first active button, as a person clicks it.
    private sealed class ClickFirstButton(Runtime runtime) : IInputDevice
    {
        private readonly List<Button> buttons = [];
        private int step;

        public void Sample(RawInput raw, double gameTime)
        {
            buttons.Clear();
            runtime.FindAll(buttons);
            var button = buttons.Find(b => b.Interactable);
            if (button?.GetComponent<ScreenRect>() is not { } rect)
            {
                return;
            }

            raw.PointerPosition = rect.ScreenCenter;
            raw.PointerDown = step++ % 4 < 2;
        }
    }
}
