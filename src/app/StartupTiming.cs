using System.Diagnostics;
using System.Globalization;
using KnifeOrbit.Platform.Navigation;

namespace KnifeOrbit.App;

/// <summary>
/// With KNIFE_ORBIT_TIMING=1 in the environment, lines on standard error that time the start: when the game was
/// composed, each scene's load (building its objects, bringing them to life and baking the navigation) and the
/// end of the first frame, in milliseconds since the first line of code (the runtime's own start before it is
/// the whole process's time, as a process timer sees it, less these). Off, it costs one look at the environment.
/// </summary>
internal static class StartupTiming
{
    public static readonly bool On = Environment.GetEnvironmentVariable("KNIFE_ORBIT_TIMING") == "1";

    private static readonly Stopwatch sinceMain = new();

    /// <summary>Notes the first line of code: everything later is timed from here.</summary>
    public static void Started()
    {
        if (On)
        {
            sinceMain.Restart();
        }
    }

    public static void Mark(string what)
    {
        if (On)
        {
            Write($"{what} at {Now:F1} ms");
        }
    }

    /// <summary>Times every scene load of the source, from the start of its build to the end of its activation.</summary>
    public static ISceneSource Timed(ISceneSource source) => On ? new TimedSceneSource(source) : source;

    private static double Now => sinceMain.Elapsed.TotalMilliseconds;

    private static void Write(string text) => Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"timing: {text}"));

    private sealed class TimedSceneSource(ISceneSource inner) : ISceneSource
    {
        private readonly Stopwatch watch = new();
        private Runtime? subscribed;

        public int Count => inner.Count;

        public string NameOf(int buildIndex) => inner.NameOf(buildIndex);

        public int IndexOf(string name) => inner.IndexOf(name);

        public IReadOnlyList<SceneObject> Build(Runtime runtime, int buildIndex)
        {
            if (subscribed != runtime)
            {
                subscribed = runtime;
                runtime.Scenes.SceneActivated += (name, _) => Write(string.Create(CultureInfo.InvariantCulture,
                    $"scene {name} loaded in {watch.Elapsed.TotalMilliseconds:F1} ms (navigation bake {runtime.Services.Find<NavigationWorld>()?.LastBakeMilliseconds ?? 0:F1} ms), at {Now:F1} ms"));
            }

            watch.Restart();
            return inner.Build(runtime, buildIndex);
        }
    }
}
