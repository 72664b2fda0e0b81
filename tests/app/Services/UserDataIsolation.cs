using System.Runtime.CompilerServices;

namespace KnifeOrbit.App.Tests.Services;

/// <summary>
/// Points the per-user data folder of every in-process run (and of the processes the tests start) at a
/// temporary folder, so that a test that names no --prefs never reads or writes the developer's own progress.
/// </summary>
internal static class UserDataIsolation
{
    public static string DataHome { get; } =
        Path.Combine(Path.GetTempPath(), "knife-orbit-tests", "data-home-" + Environment.ProcessId);

#pragma warning disable CA2255 // the test assembly is the program here, not a library
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Isolate() => Environment.SetEnvironmentVariable("XDG_DATA_HOME", DataHome);
}
