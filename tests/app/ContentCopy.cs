using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Tests;

/// <summary>A copy of the shipped content folder for a test that writes into it; deleted with the test.</summary>
internal sealed class ContentCopy : IDisposable
{
    private static readonly string shipped = ContentFolder.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the tests");

    public ContentCopy(string purpose)
    {
        Root = Path.Combine(Path.GetTempPath(), "knife-orbit-tests", purpose, Guid.NewGuid().ToString("N"), "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public static string Shipped => shipped;

    /// <summary>The copy's content folder; its parent holds the test's store and settings too.</summary>
    public string Root { get; }

    public string Beside(string name) => Path.Combine(Path.GetDirectoryName(Root)!, name);

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true);
}
