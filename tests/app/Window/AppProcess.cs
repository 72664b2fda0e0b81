/*
 * Launches the built game through the dotnet host and collects its two output streams while it
 * runs. Start prepares the environment and hands the process to the constructor, which begins
 * reading at once. Tests then poll HasExited, or call WaitForExit before reading ExitCode.
 * Disposing kills a run that is still going, so the end of a using block ends the game.
 */
using System.Diagnostics;
using System.Text;

namespace KnifeOrbit.App.Tests.Window;

/// <summary>The built game started as its own process, as a player would start it.</summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Filled by reader callbacks on other threads, so each builder doubles as the lock for its own
    /// reads and appends.
    /// </summary>
    private readonly StringBuilder output = new();
    private readonly StringBuilder error = new();

    private AppProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(error, e.Data);
        // Handlers are attached first so no line is missed. Continuous reading also keeps the
        // child from blocking on a full pipe.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    public string Error
    {
        get
        {
            lock (error)
            {
                return error.ToString();
            }
        }
    }

    /// <summary>Starts the app with the arguments; <paramref name="display"/> null runs it with no display at all.</summary>
    public static AppProcess Start(string? display, params string[] arguments)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "knife-orbit.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(app);
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        // Removed in both cases; otherwise an inherited Wayland session could offer the game a
        // screen the test did not choose.
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            info.Environment.Remove("DISPLAY");
        }
        else
        {
            info.Environment["DISPLAY"] = display;
        }

        return new AppProcess(Process.Start(info)!);
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            return false;
        }

        // The timed overload can return before the last output callbacks have run; this one also
        // waits for the redirected streams to end.
        process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }

        process.Dispose();
    }

    private static void Append(StringBuilder into, string? line)
    {
        // A null line marks the end of the stream, not an empty line.
        if (line is null)
        {
            return;
        }

        lock (into)
        {
            into.AppendLine(line);
        }
    }
}
