using System.Numerics;

// Sound is for the ear and never enters the game's state, so the system's faster functions may serve here.
#pragma warning disable RS0030

namespace KnifeOrbit.Platform.Audio;

/// <summary>
/// The sound bank played through a mixer. Every play is announced by <see cref="SoundPlayed"/>; voices are
/// started only while an output (a device pulling <see cref="Mixer"/>) is open, so a host without one renders
/// nothing and stays silent. While an output is open, the audio phase of each frame moves the listener to the
/// view and brings the mixer up to the game's time.
/// </summary>
public sealed class AudioService : IRuntimeSystem, IFrameSystem, IAudioService
{
    /// <summary>Within this distance of the listener a sound plays at full volume.</summary>
    public const float NearDistance = 6f;

    /// <summary>From this distance on a sound is not heard.</summary>
    public const float FarDistance = 45f;

    /// <summary>How far to the side a sound must be to sound from one speaker only (it never does entirely).</summary>
    private const float PanDistance = 24f;
    private const float MaxPan = 0.7f;

    /// <summary>Seconds the music takes to come back after a duck ends.</summary>
    private const float DuckRelease = 0.35f;

    private readonly GameTime time;
    private readonly DebugLog log;
    private readonly RandomSource random;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly CameraListener listener = new();
    private Runtime? runtime;
    private string? musicName;
    private SoundClip? pendingMusic;
    private float duckDepth;
    private double duckUntil = double.NegativeInfinity;

    public AudioService(SoundBank bank, GameTime time, DebugLog log, int seed)
    {
        ArgumentNullException.ThrowIfNull(bank);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(log);
        Bank = bank;
        this.time = time;
        this.log = log;

        // A source of its own, so that sounds never shift the game's random sequence.
        random = new RandomSource(seed ^ 0x5A17);
    }

    /// <summary>Offers itself as the runtime's <see cref="IAudioService"/>, where the game's components look for it.</summary>
    void IRuntimeSystem.Install(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Services.Set<IAudioService>(this);
    }

    public FramePhase Phase => FramePhase.Audio;

    /// <summary>With an output open: the listener to what the camera follows, then <see cref="Update"/>.</summary>
    public void RunPhase(float deltaTime)
    {
        if (!IsOutputOpen || runtime is null)
        {
            return;
        }

        listener.Update(runtime, this);
        Update();
    }

    /// <summary>Raised with the sound's name whenever a sound or a music loop starts.</summary>
    public event Action<string>? SoundPlayed;

    public SoundBank Bank { get; }

    public AudioMixer Mixer { get; } = new();

    public bool IsOutputOpen { get; private set; }

    public Vector3 ListenerPosition { get; set; }

    public bool Muted
    {
        get => Mixer.Muted;
        set => Mixer.Muted = value;
    }

    /// <summary>The name of the music loop playing, or null.</summary>
    public string? Music => musicName;

    /// <summary>
    /// Renders the effects and starts voices from now on; the caller pulls <see cref="Mixer"/>. The music loops,
    /// which take far longer to render, are rendered on another thread (the returned task), so a window opens
    /// without waiting for them; a loop asked for before it is ready starts in the first <see cref="Update"/>
    /// after.
    /// </summary>
    public Task OpenOutput()
    {
        Bank.Render(AudioGroup.Effects);
        IsOutputOpen = true;
        if (musicName is not null && Bank.TryGet(musicName, out var clip))
        {
            StartMusic(clip);
        }

        return Task.Run(() => Bank.Render(AudioGroup.Music));
    }

    public void CloseOutput()
    {
        IsOutputOpen = false;
        pendingMusic = null;
        Mixer.StopAll();
    }

    public void Play(string name, float pitch = 1f) => Start(name, 1f, 0f, pitch);

    public void PlayAt(string name, Vector3 position, float pitch = 1f)
    {
        var offset = position - ListenerPosition;
        var distance = offset.Length();
        var gain = Attenuation(distance);
        var pan = Math.Clamp(offset.X / PanDistance, -MaxPan, MaxPan);
        Start(name, gain, float.IsNaN(pan) ? 0f : pan, pitch);
    }

    public void PlayMusic(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            musicName = null;
            pendingMusic = null;
            Mixer.PlayMusic(null);
            return;
        }

        if (name == musicName)
        {
            return;
        }

        if (!Find(name, AudioGroup.Music, out var clip))
        {
            return;
        }

        musicName = clip.Name;
        if (IsOutputOpen)
        {
            StartMusic(clip);
        }

        SoundPlayed?.Invoke(clip.Name);
    }

    /// <summary>A duck during another keeps the deeper depth and the later end.</summary>
    public void DuckMusic(float depth, float seconds)
    {
        if (!(depth > 0f) || !(seconds > 0f))
        {
            return;
        }

        var now = time.NowPrecise;
        depth = Math.Min(depth, 1f);
        if (now < duckUntil)
        {
            depth = Math.Max(depth, duckDepth);
        }

        duckDepth = depth;
        duckUntil = Math.Max(duckUntil, now + seconds);
    }

    /// <summary>The share of the music's volume the ducks leave at a game time.</summary>
    public float DuckGain(double now)
    {
        if (now < duckUntil)
        {
            return 1f - duckDepth;
        }

        var back = (float)((now - duckUntil) / DuckRelease);
        return back >= 1f ? 1f : 1f - (duckDepth * (1f - back));
    }

    /// <summary>Brings the mixer up to the game's time and starts a loop that has finished rendering: once a frame.</summary>
    public void Update()
    {
        Mixer.MusicDuck = DuckGain(time.NowPrecise);
        if (pendingMusic is { IsRendered: true } ready)
        {
            pendingMusic = null;
            Mixer.PlayMusic(ready);
        }
    }

    public float GetVolume(AudioGroup group) => Mixer.GetVolume(group);

    public void SetVolume(AudioGroup group, float volume) => Mixer.SetVolume(group, volume);

    /// <summary>Full volume up to <see cref="NearDistance"/>, then falling with distance, to silence at
    /// <see cref="FarDistance"/>.</summary>
    public static float Attenuation(float distance)
    {
        if (!(distance > NearDistance))
        {
            return float.IsNaN(distance) ? 0f : 1f;
        }

        if (distance >= FarDistance)
        {
            return 0f;
        }

        var fade = (FarDistance - distance) / (FarDistance - NearDistance);
        return NearDistance / distance * MathF.Sqrt(fade);
    }

    /// <summary>The loop playing fades out at once; the new one comes in as soon as it is rendered.</summary>
    private void StartMusic(SoundClip clip)
    {
        if (clip.IsRendered)
        {
            pendingMusic = null;
            Mixer.PlayMusic(clip);
        }
        else
        {
            pendingMusic = clip;
            Mixer.PlayMusic(null);
        }
    }

    private void Start(string name, float gain, float pan, float pitch)
    {
        if (!Find(name, AudioGroup.Effects, out var clip))
        {
            return;
        }

        if (IsOutputOpen && gain > 0f)
        {
            var semitones = clip.PitchVariation > 0f ? random.Range(-clip.PitchVariation, clip.PitchVariation) : 0f;
            var rate = (pitch > 0f ? pitch : 1f) * MathF.Pow(2f, semitones / 12f);
            Mixer.Play(clip, gain, pan, rate);
        }

        SoundPlayed?.Invoke(clip.Name);
    }

    private bool Find(string? name, AudioGroup group, out SoundClip clip)
    {
        if (name is not null && Bank.TryGet(name, out clip))
        {
            if (clip.Group == group)
            {
                return true;
            }

            Report(name, group == AudioGroup.Music
                ? $"audio: '{name}' is a sound effect, not a music loop; play it with Play"
                : $"audio: '{name}' is a music loop; start it with PlayMusic");
            return false;
        }

        clip = null!;
        Report(name ?? string.Empty, $"audio: there is no sound '{name}' in {SoundBank.Folder}; sounds: {string.Join(", ", Bank.Clips.Select(c => c.Name).Order(StringComparer.Ordinal))}");
        return false;
    }

    private void Report(string name, string message)
    {
        if (reported.Add(name))
        {
            log.Warning(message);
        }
    }
}
