/*
 * Plays level01 from the real content folder, with physics, animation and UI installed, until the
 * win is raised or ten seconds of game time pass. What the scene holds is read before the first
 * frame; the loop then steers by held keys and notes the ring's knife counts, and the asserts
 * compare the two. A probe on the finish object stamps the moment of entry on the same clock as
 * the win, which gives the delay between them.
 */
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Game.Tests.Player;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.Services;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.Tests.Flow;

/// <summary>The first level of the game build, loaded from its files and played with the keys: W, and D to step
/// round the red floor that lies across the straight way.</summary>
[Collection("Runtime")]
public sealed class Level01Tests
{
    /// <summary>Writes down when the player enters the zone it sits on.</summary>
    public sealed class EntryProbe : Component
    {
        public List<double> Entries { get; } = [];

        protected override void TriggerContact(Collider other)
        {
            if (other.Object.CompareTag(GameConstants.TagPlayer))
            {
                Entries.Add(Time.NowPrecise);
            }
        }
    }

    [Fact]
    public void WalkingUpThePathAndRoundTheRedFloor_GathersEachKnifeInIt_AndWinsHalfASecondAfterEnteringTheFinish()
    {
        var root = ContentFolder.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        var library = new ContentLibrary(new ContentFolder(root), new ComponentRegistry(typeof(GameConstants).Assembly));
        var build = library.LoadBuild("game");
        var runtime = new Runtime(new ContentSceneSource(library, build), seed: 3);
        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        runtime.Services.Set<IPersistentStore>(new MemoryPersistentStore());
        runtime.Services.Set<IAnalyticsClient>(new MemoryAnalyticsClient());
        runtime.Services.Set<IPublisherReports>(new MemoryPublisherReports());
        runtime.Services.Set(new AnimationLibrary(library.Folder.FullPath(ContentLibrary.AssetsFolder)));
        runtime.Install(new PhysicsWorld(library.Project.Physics), new AnimationSystem(), new UISystem());
        var input = new HandInput().Hold(Key.W);
        runtime.Input.Device = input;
        // Scenes load by their position in the build's list, so the name is turned into an index
        // first.
        runtime.LoadSceneNow(build.SceneNames.ToList().IndexOf("level01"));

        var ring = runtime.FindFirst<KnivesRing>()!;
        var character = runtime.FindWithTag(GameConstants.TagPlayer)!;
        // Sharing the finish's object gives the probe the same trigger contacts that Finish
        // receives.
        var probe = (EntryProbe)runtime.FindFirst<Finish>()!.Object.AddComponent(new EntryProbe());
        // The list is fixed before play starts, so knives that move later do not change which ones
        // count as lying on the path.
        var pathKnives = runtime.Objects.Where(o => o.GetComponent<Knife>() is not null && MathF.Abs(o.Transform.Position.X) < 1f).ToList();
        var zones = new List<Lose>();
        runtime.FindAll(zones);
        // Single throws unless exactly one lose zone lies above Y = -1, so the steering below has
        // one target.
        var lose = zones.Select(l => l.Transform.Position).Single(p => p.Y > -1f);
        var counts = new List<int>();
        double? win = null;
        Observer.Instance.OnWinLevel.Subscribe(() => win = runtime.Time.NowPrecise);
        var start = character.Transform.Position;

        var stepped = false;
        for (var frame = 0; frame < 60 * 10 && win is null; frame++)
        {
            runtime.Frame(1 / 60f);
            var at = character.Transform.Position;
            // D goes down 5 units before the zone and comes up once the player is 3.2 to its
            // right; the flag then keeps it from being pressed again.
            if (!stepped && at.Z > lose.Z - 5f)
            {
                input.Hold(Key.D);
                stepped = at.X > lose.X + 3.2f;
                if (stepped)
                {
                    input.Release(Key.D);
                }
            }
            // Changes alone are noted, so two knives gathered in one frame would leave a gap in 0,
            // 1, 2 and fail the comparison.
            if (counts.Count == 0 || counts[^1] != ring.KnivesCount)
            {
                counts.Add(ring.KnivesCount);
            }
        }

        // One knife at a time, every knife on the path, none of those off it.
        Assert.Equal(Enumerable.Range(0, pathKnives.Count + 1), counts);
        Assert.All(pathKnives, k => Assert.True(k.GetComponent<Knife>()!.IsUsed));
        Assert.True(character.Transform.Position.Z > start.Z + 30, $"the player stands at {character.Transform.Position}");
        Assert.InRange(character.Transform.Position.X, lose.X + 3.2f, lose.X + 4f);
        var entry = Assert.Single(probe.Entries);
        Assert.NotNull(win);
        // The win can come up to one frame after the half second, because time moves in frames of
        // 1/60.
        Assert.InRange(win.Value - entry, 0.5, 0.5 + (1 / 60.0) + 1e-9);
        Assert.Equal(1, log.Count("OnWinLevel"));
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }
}
