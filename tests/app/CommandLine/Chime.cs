/*
 * Drives the audio service from a component's frame callbacks, looking the service up at each use
 * so that a missing one just means silence.
 */
using KnifeOrbit.Platform.Audio;

namespace KnifeOrbit.App.Tests.CommandLine;

/// <summary>Plays a sound every <c>every</c> frames, and a music loop when it starts.</summary>
public sealed class Chime : Component
{
    [Setting]
    public string sound = "";

    [Setting]
    public int every = 10;

    [Setting]
    public string music = "";

    private int frames;

    protected override void BeforeFirstFrame()
    {
        if (music.Length > 0)
        {
            Runtime.Services.Find<IAudioService>()?.PlayMusic(music);
        }
    }

    protected override void EveryFrame()
    {
        // Counts first, so at 10 the first sound falls on call 10.
        if (++frames % every == 0)
        {
            Runtime.Services.Find<IAudioService>()?.Play(sound);
        }
    }
}
