using KnifeOrbit.Platform.Audio;

namespace KnifeOrbit.Platform.Settings;

/// <summary>
/// The player's own choices, kept between launches: volumes, window mode and size, the frame-rate readout, the
/// comfort switches that effects read (camera shake, reduced flashes), and the walking and pause keys. Found at run time with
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
    private readonly PhysicalKey[] keys = KeyRules.Defaults.ToArray();
    private string walkKeysText = string.Empty;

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

    /// <summary>The key bound to an action (the arrows walk as well, whatever is bound).</summary>
    public PhysicalKey KeyFor(KeyAction action) => keys[(int)action];

    /// <summary>The four walking keys as the player reads them, up, left, down, right: "W A S D".</summary>
    public string WalkKeysText
    {
        get
        {
            if (walkKeysText.Length == 0)
            {
                // A plain loop: the text is first asked for while the first level loads, where query operators
                // over the key values would be compiled at run time.
                var names = new string[(int)KeyAction.Pause];
                for (var i = 0; i < names.Length; i++)
                {
                    names[i] = KeyRules.DisplayName(keys[i]);
                }

                walkKeysText = string.Join(' ', names);
            }

            return walkKeysText;
        }
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>. A key that walks another way swaps with it; a
    /// key kept for something else (the window's keys, the pause key for walking, a walking key for the pause) is
    /// refused and nothing changes.
    /// </summary>
    public KeyBindOutcome Bind(KeyAction action, PhysicalKey key)
    {
        if (keys[(int)action] == key)
        {
            return new KeyBindOutcome(KeyBindResult.Bound, string.Empty);
        }

        if (KeyRules.Unusable(action, key) is { } reason)
        {
            return new KeyBindOutcome(KeyBindResult.Refused, char.ToUpperInvariant(reason[0]) + reason[1..]);
        }

        var holder = Array.IndexOf(keys, key);
        if (holder >= 0 && KeyRules.IsWalk(action) != KeyRules.IsWalk((KeyAction)holder))
        {
            var what = KeyRules.ActionName((KeyAction)holder).ToLowerInvariant();
            return new KeyBindOutcome(KeyBindResult.Refused, $"{KeyRules.DisplayName(key)} is the {what} key");
        }

        var old = keys[(int)action];
        keys[(int)action] = key;
        string message = string.Empty;
        if (holder >= 0)
        {
            keys[holder] = old;
            message = $"{KeyRules.ActionName((KeyAction)holder)} is now {KeyRules.DisplayName(old)}";
        }

        KeysChanged();
        return new KeyBindOutcome(holder >= 0 ? KeyBindResult.Swapped : KeyBindResult.Bound, message);
    }

    /// <summary>
    /// Takes a whole set of keys, one per <see cref="KeyAction"/>, as a settings file holds them; false with
    /// the first problem (a key that cannot do its action, or one key twice) and nothing changed.
    /// </summary>
    public bool TrySetKeys(ReadOnlySpan<PhysicalKey> set, out string problem)
    {
        if (set.Length != keys.Length)
        {
            throw new ArgumentException($"one key per action ({keys.Length}) is needed", nameof(set));
        }

        for (var i = 0; i < set.Length; i++)
        {
            var action = (KeyAction)i;
            if (KeyRules.Unusable(action, set[i]) is { } reason)
            {
                problem = $"{KeyRules.ActionName(action)}: {KeyRules.DisplayName(set[i])} cannot be used ({reason})";
                return false;
            }

            if (set[..i].IndexOf(set[i]) is var other and >= 0)
            {
                problem = $"{KeyRules.ActionName(action)}: {KeyRules.DisplayName(set[i])} is already {KeyRules.ActionName((KeyAction)other).ToLowerInvariant()}";
                return false;
            }
        }

        problem = string.Empty;
        if (!set.SequenceEqual(keys))
        {
            set.CopyTo(keys);
            KeysChanged();
        }

        return true;
    }

    /// <summary>Back to W A S D and Esc.</summary>
    public void ResetKeys() => TrySetKeys(KeyRules.Defaults, out _);

    private void KeysChanged()
    {
        walkKeysText = string.Empty;
        Version++;
        Changed?.Invoke();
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
            TrySetKeys(other.keys, out _);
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
            && windowWidth == other.windowWidth && windowHeight == other.windowHeight
            && keys.AsSpan().SequenceEqual(other.keys);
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
