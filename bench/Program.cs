using BenchmarkDotNet.Running;

namespace KnifeOrbit.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // As the program does: physics settles the same way in every run, so two builds show the same game.
        KnifeOrbit.Platform.Physics.ProcessHashSeed.Pin();

        // The window's frame rate is wall time of a real window, not a BenchmarkDotNet job.
        if (args.Length > 0 && args[0] == "window")
        {
            return Render.WindowRun.Run(args);
        }

        // Bytes per frame are exact counts, not a BenchmarkDotNet job either.
        if (args.Length > 0 && args[0] == "garbage")
        {
            return Garbage.LevelGarbageRun.Run(args);
        }

        // A crowd's frame and first frame in interleaved rounds, timed by wall clock.
        if (args.Length > 0 && args[0] == "crowd")
        {
            return Enemies.ChasingCrowdRun.Run(args);
        }

        // The start is timed from the outside, in processes of published builds.
        if (args.Length > 0 && args[0] == "startup")
        {
            return Startup.StartupRun.Run(args);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
