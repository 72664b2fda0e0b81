using System.Numerics;
using KnifeOrbit.Platform.Audio;
using KnifeOrbit.Platform.Effects;
using KnifeOrbit.Platform.Rendering;
using KnifeOrbit.Platform.Settings;

namespace KnifeOrbit.Game.Feedback;

/// <summary>
/// The level's shared means of answering an event: one particle emitter per kind of effect (so each kind is
/// one batch however many things emit it), the floating texts, the camera's shake and the sounds. The feedback
/// components find it once and call it; every part is optional, and a missing audio service plays nothing.
/// The two comfort switches (<see cref="ShakeEnabled"/>, <see cref="ReducedFlashes"/>) also follow the player's
/// settings, read at each use.
/// </summary>
public sealed class FeedbackEffects : Component
{
    [Setting]
    private ParticleEmitter? sparks;

    [Setting]
    private ParticleEmitter? burst;

    [Setting]
    private ParticleEmitter? dust;

    [Setting]
    private ParticleEmitter? confetti;

    [Setting]
    private ParticleEmitter? muzzle;

    [Setting]
    private FloatingTexts? texts;

    [Setting]
    private bool shakeEnabled = true;

    [Setting]
    private bool reducedFlashes;


    // Room for the shots of one frame: a level's guns fire a few at a time.
    private readonly List<ShotFeedback> shots = new(16);
    private CameraRig? rig;

    public ParticleEmitter? Sparks => sparks;

    public ParticleEmitter? Burst => burst;

    public ParticleEmitter? Dust => dust;

    public ParticleEmitter? Confetti => confetti;

    public ParticleEmitter? Muzzle => muzzle;

    public FloatingTexts? Texts => texts;

    /// <summary>Shakes are on when this component and the player's settings both allow them.</summary>
    public bool ShakeEnabled
    {
        get => shakeEnabled && (Settings?.CameraShake ?? true);
        set => shakeEnabled = value;
    }

    /// <summary>Whole-screen and object flashes are drawn at a fraction of their strength, when this component or
    /// the player's settings ask for it.</summary>
    public bool ReducedFlashes
    {
        get => reducedFlashes || (Settings?.ReducedFlashes ?? false);
        set => reducedFlashes = value;
    }

    /// <summary>The share of a flash's opacity that is shown.</summary>
    public float FlashStrength => ReducedFlashes ? 0.35f : 1f;

    public CameraRig? Rig => SceneEntity.Exists(rig) ? rig : null;

    /// <summary>The level's effects, or null in a scene without them (or with them switched off).</summary>
    public static FeedbackEffects? Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Kept among the runtime's services while active, so that finding it costs nothing however large the
        // scene: a bullet asks at every shot.
        var current = runtime.Services.Find<FeedbackEffects>();
        return current is not null && SceneEntity.Exists(current) && current.IsActive ? current : null;
    }

    public void Sound(string name, float pitch = 1f) => Audio?.Play(name, pitch);

    public void SoundAt(string name, Vector3 position, float pitch = 1f) => Audio?.PlayAt(name, position, pitch);

    public void DuckMusic(float depth, float seconds) => Audio?.DuckMusic(depth, seconds);

    public void PlayMusic(string? name) => Audio?.PlayMusic(name);

    /// <summary>Rumbles the gamepad, when there is one and the player's "Vibration" setting is on.</summary>
    public void Rumble(RumbleGrade grade)
    {
        if (Settings?.Vibration ?? true)
        {
            Runtime.Services.Find<IGamepadRumble>()?.Rumble(grade.Heavy, grade.Light, grade.Seconds);
        }
    }

    public void Shake(float amplitude, float frequency = 22f, float decay = 7f)
    {
        if (ShakeEnabled)
        {
            Rig?.Shake(amplitude, frequency, decay);
        }
    }

    public void Emit(ParticleEmitter? emitter, Vector3 position, int count)
    {
        if (SceneEntity.Exists(emitter))
        {
            emitter.EmitAt(position, count);
        }
    }

    public void Emit(ParticleEmitter? emitter, Vector3 position, Vector3 direction, int count)
    {
        if (SceneEntity.Exists(emitter))
        {
            emitter.EmitAt(position, direction, count);
        }
    }

    public void Text(string text, Vector3 position, Rgba color)
    {
        if (SceneEntity.Exists(texts))
        {
            texts.Show(text, position, color);
        }
    }

    /// <summary>Flashes a renderer at the strength the player allows.</summary>
    public void Flash(MeshRenderer renderer, Rgba color, float seconds)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.Flash(Rgba.Lerp(renderer.Color, color, FlashStrength), seconds);
    }

    private IAudioService? Audio => Runtime.Services.Find<IAudioService>();

    private PlayerSettings? Settings => Runtime.Services.Find<PlayerSettings>();

    internal void QueueShot(ShotFeedback shot) => shots.Add(shot);

    protected override void Activated() => Runtime.Services.Set(this);

    protected override void Deactivated()
    {
        Runtime.Services.Remove(this);
        shots.Clear();
    }

    protected override void BeforeFirstFrame() => rig = FindFirst<CameraRig>();

    protected override void AfterEveryFrame()
    {
        for (var i = 0; i < shots.Count; i++)
        {
            shots[i].Answer(this);
        }

        shots.Clear();
    }
}
