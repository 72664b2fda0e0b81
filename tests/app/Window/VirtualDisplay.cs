using System.Diagnostics;

namespace KnifeOrbit.App.Tests.Window;

/// <summary>
/// A private X server (Xvfb) for one test, with ImageMagick to photograph it, so tests never draw on a real
/// screen or on each other's.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? MissingTool { get; } = FindMissingTool();

    /// <summary>The display name for DISPLAY, such as ":150".</summary>
    public string Name { get; }

    public static VirtualDisplay Start()
    {
        // With -displayfd the server takes a free display number itself and writes it to our pipe once it
        // accepts connections, so there is no race for numbers and no guessing when it is ready.
        var info = new ProcessStartInfo(Which("Xvfb")!, $"-displayfd 1 -screen 0 {Width}x{Height}x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var server = Process.Start(info)!;
        var errors = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out var number))
        {
            return new VirtualDisplay(server, $":{number}");
        }

        Stop(server);
        var said = errors.Wait(TimeSpan.FromSeconds(2)) ? errors.Result : string.Empty;
        throw new InvalidOperationException($"Xvfb did not start: {said}");
    }

    /// <summary>Photographs the whole screen as 8-bit RGB pixels, row by row from the top left.</summary>
    public Screenshot Capture(string pngPath)
    {
        Run("import", $"-display {Name} -window root \"{pngPath}\"");
        var rawPath = pngPath + ".rgb";
        Run("convert", $"\"{pngPath}\" -depth 8 rgb:\"{rawPath}\"");
        var pixels = File.ReadAllBytes(rawPath);
        File.Delete(rawPath);
        return new Screenshot(pixels, Width, Height);
    }

    /// <summary>Moves and presses the mouse as a person would, through the X server: xdotool's commands.</summary>
    public void Mouse(params string[] commands) => Run("xdotool", string.Join(' ', commands), Name);

    /// <summary>What an X tool (xdotool, xprop) prints about this display.</summary>
    public string Ask(string tool, params string[] arguments) => Run(tool, string.Join(' ', arguments), Name);

    public void Dispose() => Stop(server);

    // A terminated X server removes its lock file and socket; a killed one would leave them behind.
    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            _ = Terminate(process.Id, 15);
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }

        process.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Terminate(int pid, int signal);

    private static string Run(string tool, string arguments, string? display = null)
    {
        var info = new ProcessStartInfo(Which(tool)!, arguments)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
        }

        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} {arguments} failed ({p.ExitCode}): {error}");
        }

        return output.Result;
    }

    private static string? FindMissingTool()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "window tests need Linux with Xvfb";
        }

        foreach (var (tool, package) in new[] { ("Xvfb", "xvfb"), ("import", "imagemagick"), ("convert", "imagemagick"), ("xdotool", "xdotool"), ("xprop", "x11-utils") })
        {
            if (Which(tool) is null)
            {
                return $"no '{tool}' on PATH: install {package} to run the window tests";
            }
        }

        return null;
    }

    private static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            var candidate = Path.Combine(dir, tool);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
