using BenchmarkDotNet.Running;

namespace KnifeOrbit.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The window's frame rate is wall time of a real window, not a BenchmarkDotNet job.
        if (args.Length > 0 && args[0] == "window")
        {
            return Render.WindowRun.Run(args);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
