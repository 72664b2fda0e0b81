using System.Diagnostics;

namespace KnifeOrbit.App.Tests.Window;

/// <summary>
/// A private X server (Xvfb) for one test, with ImageMagick to photograph it, on a display number of its own
/// so tests never draw on a real screen or on each other's.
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
        // The server picks a free display number itself and writes it to the given descriptor once it is
        // ready; it also sees through lock files left by servers that died, which a file check would not.
        var info = new ProcessStartInfo(Which("Xvfb")!, $"-displayfd 1 -screen 0 {Width}x{Height}x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var server = Process.Start(info)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out var number))
        {
            Stop(server);
            throw new InvalidOperationException("Xvfb did not report a display within 15 seconds.");
        }

        return new VirtualDisplay(server, $":{number}");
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

    public void Dispose() => Stop(server);

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }

        process.Dispose();
    }

    private static void Run(string tool, string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo(Which(tool)!, arguments)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} {arguments} failed ({p.ExitCode}): {error}");
        }
    }

    private static string? FindMissingTool()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "window tests need Linux with Xvfb";
        }

        foreach (var (tool, package) in new[] { ("Xvfb", "xvfb"), ("import", "imagemagick"), ("convert", "imagemagick") })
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
