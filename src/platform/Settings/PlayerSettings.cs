using KnifeOrbit.Platform.Audio;

namespace KnifeOrbit.Platform.Settings;

/// <summary>
/// The player's own choices, kept between launches: volumes, window mode and size, the frame-rate readout, and
/// the comfort switches that effects read (camera shake, reduced flashes). Found at run time with
/// <c>runtime.Services.Find&lt;PlayerSettings&gt;()</c>; every change raises <see cref="Changed"/> and moves
/// <see cref="Version"/> on, so readers can poll cheaply instead of subscribing.
/// </summary>
public sealed class PlayerSettings
{
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;

    /// <summary>The smallest window that still fits the UI and a usable joystick.</summary>
    public const int MinWindowWidth = 480;

    public const int MinWindowHeight = 400;

    /// <summary>The largest window a settings file may ask for; the monitor bounds it further when it opens.</summary>
    public const int MaxWindowSize = RawInput.MaxScreenPixels;

    private float masterVolume = 1f;
    private float musicVolume = 0.8f;
    private float effectsVolume = 1f;
    private bool fullScreen;
    private bool verticalSync = true;
    private bool showFrameRate;
    private bool cameraShake = true;
    private bool reducedFlashes;
    private bool vibration = true;
    private bool colourBlindLook;
    private int textScale = 100;
    private int windowWidth = DefaultWindowWidth;
    private int windowHeight = DefaultWindowHeight;

    public event Action? Changed;

    /// <summary>Counts the changes made so far.</summary>
    public long Version { get; private set; }

    /// <summary>All sound, in [0, 1].</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => Set(ref masterVolume, Volume(value));
    }

    public float MusicVolume
    {
        get => musicVolume;
        set => Set(ref musicVolume, Volume(value));
    }

    public float EffectsVolume
    {
        get => effectsVolume;
        set => Set(ref effectsVolume, Volume(value));
    }

    public bool FullScreen
    {
        get => fullScreen;
        set => Set(ref fullScreen, value);
    }

    public bool VerticalSync
    {
        get => verticalSync;
        set => Set(ref verticalSync, value);
    }

    public bool ShowFrameRate
    {
        get => showFrameRate;
        set => Set(ref showFrameRate, value);
    }

    /// <summary>Off: nothing shakes the camera.</summary>
    public bool CameraShake
    {
        get => cameraShake;
        set => Set(ref cameraShake, value);
    }

    /// <summary>On: no full-screen flashes; effects that flash use a gentler cue.</summary>
    public bool ReducedFlashes
    {
        get => reducedFlashes;
        set => Set(ref reducedFlashes, value);
    }

    /// <summary>Off: the gamepad's motors are never asked to rumble.</summary>
    public bool Vibration
    {
        get => vibration;
        set => Set(ref vibration, value);
    }

    /// <summary>On: hazards are told from the floor by pattern and brightness, not by red against green.</summary>
    public bool ColourBlindLook
    {
        get => colourBlindLook;
        set => Set(ref colourBlindLook, value);
    }

    /// <summary>The size of the UI's text in percent: one of <see cref="TextScales"/> (another value takes the nearest).</summary>
    public int TextScale
    {
        get => textScale;
        set => Set(ref textScale, NearestTextScale(value));
    }

    /// <summary>The text sizes offered, in percent.</summary>
    public static IReadOnlyList<int> TextScales { get; } = [100, 125, 150];

    /// <summary>Size of the window when it is not full screen, in pixels, at least the minimum.</summary>
    public int WindowWidth
    {
        get => windowWidth;
        set => Set(ref windowWidth, Math.Clamp(value, MinWindowWidth, MaxWindowSize));
    }

    public int WindowHeight
    {
        get => windowHeight;
        set => Set(ref windowHeight, Math.Clamp(value, MinWindowHeight, MaxWindowSize));
    }

    private static int NearestTextScale(int value)
    {
        var best = TextScales[0];
        foreach (var scale in TextScales)
        {
            if (Math.Abs(scale - value) < Math.Abs(best - value))
            {
                best = scale;
            }
        }

        return best;
    }

    public float GetVolume(AudioGroup group) => group switch
    {
        AudioGroup.Music => musicVolume,
        AudioGroup.Effects => effectsVolume,
        _ => masterVolume,
    };

    public void SetVolume(AudioGroup group, float volume)
    {
        switch (group)
        {
            case AudioGroup.Music:
                MusicVolume = volume;
                break;
            case AudioGroup.Effects:
                EffectsVolume = volume;
                break;
            default:
                MasterVolume = volume;
                break;
        }
    }

    /// <summary>Hands the three volumes to an audio service.</summary>
    public void ApplyTo(IAudioService audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        audio.SetVolume(AudioGroup.Master, masterVolume);
        audio.SetVolume(AudioGroup.Music, musicVolume);
        audio.SetVolume(AudioGroup.Effects, effectsVolume);
    }

    /// <summary>Takes every value of <paramref name="other"/>; one change is announced if anything differs.</summary>
    public void CopyFrom(PlayerSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var before = Version;
        var changed = Changed;
        Changed = null;
        try
        {
            MasterVolume = other.masterVolume;
            MusicVolume = other.musicVolume;
            EffectsVolume = other.effectsVolume;
            FullScreen = other.fullScreen;
            VerticalSync = other.verticalSync;
            ShowFrameRate = other.showFrameRate;
            CameraShake = other.cameraShake;
            ReducedFlashes = other.reducedFlashes;
            Vibration = other.vibration;
            ColourBlindLook = other.colourBlindLook;
            TextScale = other.textScale;
            WindowWidth = other.windowWidth;
            WindowHeight = other.windowHeight;
        }
        finally
        {
            Changed = changed;
        }

        if (Version != before)
        {
            Version = before + 1;
            Changed?.Invoke();
        }
    }

    /// <summary>True when every value is the same (the version aside).</summary>
    public bool SameAs(PlayerSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return masterVolume == other.masterVolume && musicVolume == other.musicVolume && effectsVolume == other.effectsVolume
            && fullScreen == other.fullScreen && verticalSync == other.verticalSync && showFrameRate == other.showFrameRate
            && cameraShake == other.cameraShake && reducedFlashes == other.reducedFlashes
            && vibration == other.vibration && textScale == other.textScale && colourBlindLook == other.colourBlindLook
            && windowWidth == other.windowWidth && windowHeight == other.windowHeight;
    }

    // Volumes are kept on a grid of 1/100 so that what the file holds, the menu shows and the mixer gets agree.
    private static float Volume(float value) =>
        float.IsNaN(value) ? 0f : MathF.Round(Math.Clamp(value, 0f, 1f) * 100f) / 100f;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Version++;
        Changed?.Invoke();
    }
}
