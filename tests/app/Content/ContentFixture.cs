using System.Reflection;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Tests.Content;

/// <summary>A small content folder in a temporary directory.</summary>
public sealed class ContentFixture : IDisposable
{
    public const string Project = """
        { "layers": { "0": "Default", "8": "Ground", "9": "Player" }, "fixedDelta": 0.02, "gravity": [0, -9.81, 0] }
        """;

    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "knife-orbit-tests", Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        Directory.CreateDirectory(Content);
        Write("project.json", Project);
    }

    public string Root { get; }

    public string Content { get; }

    public ContentFixture Write(string relative, string text)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>Writes a file beside the content folder, where the program runs.</summary>
    public ContentFixture WriteOutside(string relative, string text)
    {
        File.WriteAllText(Path.Combine(Root, relative), text);
        return this;
    }

    /// <summary>A library whose registry also holds this test assembly's components.</summary>
    public ContentLibrary Library() =>
        new(new ContentFolder(Content), new ComponentRegistry(Assembly.GetExecutingAssembly()));

    /// <summary>Loads one scene file into a fresh runtime and brings it to life.</summary>
    public Runtime LoadScene(string relative, out ContentLibrary library)
    {
        library = Library();
        Write("builds/test.json", $$"""{ "scenes": ["{{relative}}"] }""");
        var runtime = new Runtime(new ContentSceneSource(library, library.LoadBuild("test")));
        runtime.LoadSceneNow(0);
        return runtime;
    }

    public Runtime LoadScene(string relative) => LoadScene(relative, out _);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
