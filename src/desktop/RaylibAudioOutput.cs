using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KnifeOrbit.Platform.Audio;
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// Plays the audio service's mixer on the audio device: the device's thread pulls each block of samples
/// straight from the mixer. The service's voices start as soon as this output exists; the device itself, which
/// takes a while to open, opens when asked (after the window's first picture), and what was started before plays
/// from its start once it pulls. Where no device opens, the window runs silent after one warning.
/// </summary>
internal sealed unsafe partial class RaylibAudioOutput : IDisposable
{
    public const string NoDeviceWarning = "audio: no audio device could be opened; the game runs without sound";

    /// <summary>Frames per block the device asks for: about 21 ms, short enough to answer within a frame.</summary>
    private const int BlockFrames = 1024;

    // The device calls back a static function, so the mixer it pulls from is kept here.
    private static AudioMixer? pulled;

    private readonly AudioService service;
    private readonly DebugLog log;
    private AudioStream stream;
    private bool deviceAsked;

    private RaylibAudioOutput(AudioService service, DebugLog log)
    {
        this.service = service;
        this.log = log;
    }

    /// <summary>Whether the device is open and pulling.</summary>
    public bool DeviceOpen => pulled is not null;

    /// <summary>Opens the service's output: sounds start from now on, and wait for <see cref="OpenDevice"/> to be heard.</summary>
    public static RaylibAudioOutput Start(AudioService service, DebugLog log)
    {
        // An output the game opened itself, to start its sounds before the window, stays as it is.
        if (!service.IsOutputOpen)
        {
            _ = service.OpenOutput();
        }

        return new RaylibAudioOutput(service, log);
    }

    /// <summary>Opens the device and starts pulling, once; without a device the service's output closes after one warning.</summary>
    public void OpenDevice()
    {
        if (deviceAsked)
        {
            return;
        }

        deviceAsked = true;
        if (!InitDeviceQuietly())
        {
            NoDevice();
            return;
        }

        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = Raylib.LoadAudioStream((uint)SoundSynth.SampleRate, 32, AudioMixer.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            NoDevice();
            return;
        }

        pulled = service.Mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    public void Dispose()
    {
        if (pulled is not null)
        {
            Raylib.StopAudioStream(stream);
            pulled = null;
            Raylib.UnloadAudioStream(stream);
            stream = default;
            Raylib.CloseAudioDevice();
        }

        if (service.IsOutputOpen)
        {
            service.CloseOutput();
        }
    }

    private void NoDevice()
    {
        log.Warning(NoDeviceWarning);
        service.CloseOutput();
    }

    /// <summary>
    /// Opens the device with the sound system's own complaints kept off the terminal: a machine without a sound
    /// card makes the backends print dozens of lines, where one warning of ours says all there is to say.
    /// </summary>
    private static bool InitDeviceQuietly()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var saved = -1;
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                saved = Dup(StandardError);
                var devNull = OpenFile("/dev/null", 1);
                if (saved >= 0 && devNull >= 0)
                {
                    _ = Dup2(devNull, StandardError);
                }

                if (devNull >= 0)
                {
                    _ = Close(devNull);
                }
            }

            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }
        finally
        {
            if (saved >= 0)
            {
                _ = Dup2(saved, StandardError);
                _ = Close(saved);
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * AudioMixer.Channels);
        try
        {
            if (pulled is { } mixer)
            {
                mixer.Mix(output);
            }
            else
            {
                output.Clear();
            }
        }
        catch (Exception)
        {
            // An exception must not cross into the device's thread; a block of silence is the safe answer.
            output.Clear();
        }
    }

    private const int StandardError = 2;

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
