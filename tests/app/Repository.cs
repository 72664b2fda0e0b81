using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Tests;

/// <summary>The repository the tests run from: the folder that holds the shipped content folder.</summary>
internal static class Repository
{
    public static string Root { get; } = Path.GetDirectoryName(
        ContentFolder.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("The content folder was not found."))!;
}
