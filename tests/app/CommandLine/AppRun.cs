/*
 * Calls Program.Run with string writers for output and error, and keeps both texts with the
 * returned status. Of adds a fixture's content folder to the arguments and this test assembly to
 * the component assemblies; Bare passes the arguments unchanged, with the temp folder in place of
 * the fixture's root.
 */
using System.Reflection;
using KnifeOrbit.App.Tests.Content;

namespace KnifeOrbit.App.Tests.CommandLine;

/// <summary>Runs the program in-process on a fixture content folder, capturing its output.</summary>
public sealed record AppRun(int Status, string Output, string Error)
{
    /// <summary>
    /// Trimming also removes the carriage return of Windows line ends; blank lines are dropped, so
    /// indexes count only lines with text.
    /// </summary>
    public string[] Lines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static AppRun Of(ContentFixture content, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var all = new List<string>(args) { "--content", content.Content };
        var status = Program.Run(all, output, error, content.Root, o => o.ComponentAssemblies.Add(Assembly.GetExecutingAssembly()));
        return new AppRun(status, output.ToString(), error.ToString());
    }

    public static AppRun Bare(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var status = Program.Run(args, output, error, Path.GetTempPath());
        return new AppRun(status, output.ToString(), error.ToString());
    }
}
