using System.Diagnostics;

namespace KnifeOrbit.App.Tests.Window;

/// <summary>
/// A private X server (Xvfb) for one test, with ImageMagick to photograph it. The display number is the first
/// free one from 150 up, so tests never draw on a real screen or on each other's.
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
        for (var number = 150; number < 250; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }

            var info = new ProcessStartInfo(Which("Xvfb")!, $":{number} -screen 0 {Width}x{Height}x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            var server = Process.Start(info)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !server.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    return new VirtualDisplay(server, $":{number}");
                }

                Thread.Sleep(50);
            }

            // Lost a race for the number, or the server failed: try the next one.
            Stop(server);
        }

        throw new InvalidOperationException("Could not start Xvfb on any display from :150 to :249.");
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
