/*
 * Notes each game event as an expectation stamped with the current frame, and settles it when that
 * frame ends. BeforeFirstFrame subscribes to what the game announces, while AfterEveryFrame finds
 * the rest by comparing the ring, blocks, bullets and buttons with what was seen before. Both go
 * through Expect into one list, which the routine started at the beginning checks and empties at
 * each frame's end. The owner has to supply Audio, and reads the outcome from Seen and Failures.
 */
using System.Collections;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Feedback;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Hud;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.Rendering;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.App.Tests.Feedback;

/// <summary>
/// Watches a level for the events the feedback answers, from the game's own state (the ring's knives, hits,
/// the hub, blocks, bullets, clicks), and at the end of each frame in which one happened checks that its
/// sound was played in that frame and that its sight shows.
/// </summary>
internal sealed class FeedbackProbe : Component
{
    /// <summary>
    /// The sight is a function, not a value, because it is evaluated at the end of the frame, after
    /// the effects have had their chance to answer.
    /// </summary>
    private readonly List<(string Row, long Frame, string Sound, Func<bool> Sight)> due = [];
    private readonly List<Block> blocks = [];
    /// <summary>
    /// Blocks already reported. A defeated block stays defeated, so without this set it would be
    /// expected again in each later frame.
    /// </summary>
    private readonly HashSet<Block> knocked = [];
    private readonly HashSet<Bullet> bullets = [];
    private readonly List<Bullet> scratch = [];
    /// <summary>
    /// The knives the ring held at the last look, against which the next one is compared.
    /// </summary>
    private readonly List<Knife> held = [];
    private readonly HashSet<Button> buttons = [];
    private KnivesRing? ring;
    private FeedbackEffects? effects;

    /// <summary>
    /// Has no default, so it must be set before the first expectation is judged.
    /// </summary>
    public RecordingAudio Audio { get; set; } = null!;

    /// <summary>
    /// A row is added even when its checks fail, so this tells only that the event happened.
    /// Whether it was answered is in Failures.
    /// </summary>
    public HashSet<string> Seen { get; } = [];

    public List<string> Failures { get; } = [];

    protected override void BeforeFirstFrame()
    {
        effects = FindFirst<FeedbackEffects>();
        ring = FindFirst<KnivesRing>();
        var hub = Observer.Instance;
        hub.OnStartGame.Subscribe(() => Expect("start", SoundNames.Start, () => true));
        var progress = FindFirst<LevelProgress>()!;
        hub.OnWinLevel.Subscribe(() => Expect("win", SoundNames.Win, () => effects!.Confetti!.Count > 0 && progress.Progress > 0.9f));
        hub.OnLoseLevel.Subscribe(() => Expect("loss", SoundNames.Lose, () => DimTarget() > 0f));

        var player = FindWithTag(GameConstants.TagPlayer)!.GetComponent<Health>()!;
        var hearts = FindFirst<HealthHearts>()!;
        player.OnDamaged.Subscribe(() =>
        {
            // Fixed at the moment of the hit and held at zero or above, since health may fall
            // below zero while the hearts cannot.
            var left = Math.Max(0, player.CurrentHealth);
            Expect("player hit", SoundNames.Hurt, () =>
                HurtFlashAlpha() > 0f && Shaking() && Audio.Ducks.Contains(Time.FrameCount) && hearts.FullHearts == left);
        });

        var boss = FindFirst<BossHealthBar>();
        var enemies = new List<Enemy>();
        Runtime.FindAll(enemies);
        foreach (var enemy in enemies)
        {
            var health = enemy.GetComponent<Health>()!;
            var renderer = enemy.Object.GetComponentInChildren<MeshRenderer>()!;
            // A level without a boss has no bar, and then every enemy counts as an ordinary one.
            var isBoss = boss is not null && ReferenceEquals(boss.BossHealth, health);
            // One flag per enemy, shared by the two handlers below. Once it is set, further damage
            // and repeated death events expect no feedback.
            var killed = false;
            health.OnDamaged.Subscribe(() =>
            {
                if (killed)
                {
                    return;
                }

                if (isBoss)
                {
                    // The boss answers a hit with a shaking health bar, where other enemies flash,
                    // throw sparks and shake the camera.
                    Expect("boss hit", SoundNames.BossHit, () => boss!.GetComponent<BossBarShake>()!.Offset != default);
                }
                else
                {
                    Expect("enemy hit", SoundNames.Hit, () => renderer.FlashAmount > 0f && effects!.Sparks!.Count > 0 && Shaking());
                }
            });
            health.OnDeath.Subscribe(() =>
            {
                if (!killed)
                {
                    killed = true;
                    Expect("enemy killed", SoundNames.Kill, () => effects!.Burst!.Count > 0);
                }
            });
        }

        // Blocks are collected once, so those present at the start are the ones watched. Bullets
        // and buttons are searched for in each frame instead.
        Runtime.FindAll(blocks);
        StartRoutine(EachFrameEnd());
    }

    protected override void AfterEveryFrame()
    {
        WatchRing();
        WatchBlocks();
        WatchBullets();
        WatchButtons();
    }

    private void Expect(string row, string sound, Func<bool> sight) => due.Add((row, Time.FrameCount, sound, sight));

    /// <summary>
    /// Tells pickups and throws apart by comparison with the last look: a longer list is a pickup,
    /// and a knife that is gone was thrown. From A, B to A, the throw of B is expected.
    /// </summary>
    private void WatchRing()
    {
        var knives = ring!.Knives;
        if (knives.Count > held.Count)
        {
            var texts = effects!.Texts!;
            // The newest knife is the last in the list. It is fetched now, so the check looks at
            // this knife even if the list changes before the frame ends.
            var newest = knives[^1].Object.GetComponentInChildren<MeshRenderer>()!;
            var label = $"{knives.Count} / 11"; // a ring of at most 10 takes an 11th
            var counter = FindFirst<KnivesCounter>()!.GetComponent<Text>()!;
            Expect("knife picked up", SoundNames.Pickup, () => texts.Count > 0 && newest.FlashAmount > 0f && counter.Value == label);
        }

        foreach (var knife in held)
        {
            if (!knives.Contains(knife))
            {
                var trail = knife.GetComponent<LineRenderer>()!;
                Expect("knife thrown", SoundNames.Throw, () => trail.Enabled && trail.EmitTrail);
            }
        }

        // Copies the entries instead of keeping the ring's list, which would change along with the
        // ring and never show a difference.
        held.Clear();
        held.AddRange(knives);
    }

    private void WatchBlocks()
    {
        foreach (var block in blocks)
        {
            // The order matters: Exists keeps destroyed blocks from being read, and Add comes last
            // so that a block is marked only once it is defeated. Add returns true the first time
            // only.
            if (Exists(block) && block.IsDefeated && knocked.Add(block))
            {
                Expect("block knocked", SoundNames.Knock, () => effects!.Dust!.Count > 0);
            }
        }
    }

    private void WatchBullets()
    {
        scratch.Clear();
        Runtime.FindAll(scratch);
        foreach (var bullet in scratch)
        {
            // A bullet without a line is not added to the set, so it is looked at again in the
            // next frame.
            if (bullet.Line is { } line && bullets.Add(bullet))
            {
                Expect("bullet fired", SoundNames.Shot, () => effects!.Muzzle!.Count > 0 && line.HasGradient);
                // Attached once per bullet, because the set lets each through a single time.
                bullet.Object.AddComponent(new RingContact(this));
            }
        }
    }

    private void WatchButtons()
    {
        var found = new List<Button>();
        Runtime.FindAll(found);
        foreach (var button in found)
        {
            // Buttons can appear later, so the search runs in every frame. The set keeps each to
            // one subscription, or a single click would be recorded many times.
            if (buttons.Add(button))
            {
                button.OnClick.Subscribe(() => Expect("any button", SoundNames.Click, () => true));
            }
        }
    }

    private float HurtFlashAlpha() => FindFirst<HurtFlash>()!.GetComponent<Image>()!.Color.A;

    /// <summary>
    /// Reads the colour the flash is set to reach, unlike HurtFlashAlpha, which reads the colour
    /// shown now.
    /// </summary>
    private float DimTarget() => FindFirst<LossDim>()!.GetComponent<ScreenFlash>()!.Target.A;

    private bool Shaking() => FindFirst<CameraRig>()!.ShakeAmplitude > 0f;

    private IEnumerator EachFrameEnd()
    {
        while (true)
        {
            // Waits until the frame is over, so a sound or effect that comes later in the same
            // frame still counts.
            yield return Wait.EndOfFrame;
            // The sights only read state. One that called Expect would change the list during this
            // loop, which throws.
            foreach (var (row, frame, sound, sight) in due)
            {
                Seen.Add(row);
                if (!Audio.Played(frame, sound))
                {
                    Failures.Add($"{row}: no \"{sound}\" in frame {frame}");
                }

                if (!sight())
                {
                    Failures.Add($"{row}: nothing to see in frame {frame}");
                }
            }

            // Each expectation is judged in its own frame and then dropped, so a late answer does
            // not make up for a missing one.
            due.Clear();
        }
    }

    // Rides on a bullet to see it burst on a ring that holds knives.
    private sealed class RingContact(FeedbackProbe probe) : Component
    {
        protected override void TriggerContact(Collider other)
        {
            // The pattern also rejects a missing ring component. A ring without knives is left
            // out, as the clang is expected only where there is a blade to hit.
            if (other.Object.CompareTag(GameConstants.TagKnivesRing) && other.Object.GetComponent<KnivesRing>() is { KnivesCount: > 0 })
            {
                var sparks = probe.effects!.Sparks!;
                probe.Expect("bullet bursts on the ring", SoundNames.Clang, () => sparks.Count > 0);
            }
        }
    }
}
