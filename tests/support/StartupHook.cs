using KnifeOrbit.Platform.Physics;

/// <summary>
/// Runs in the test host before the test framework does anything (the host's DOTNET_STARTUP_HOOKS names this
/// assembly, see tests.runsettings): pins the hash seed as the program's <c>Main</c> does, so that physics in a
/// test settles as it does in the program and a level played in a test ends the same way every run.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        if (!ProcessHashSeed.Pin())
        {
            Console.Error.WriteLine("the test host's hash seed cannot be pinned; physics in tests is not repeatable from run to run");
        }

        // Programs the tests start pin their own seed; they need not find this assembly.
        Environment.SetEnvironmentVariable("DOTNET_STARTUP_HOOKS", null);
    }
}
