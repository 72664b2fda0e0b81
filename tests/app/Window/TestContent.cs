namespace KnifeOrbit.App.Tests.Window;

/// <summary>A content folder made for one test, deleted afterwards.</summary>
internal sealed class TestContent : IDisposable
{
    public TestContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "knife-orbit-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "builds"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        Directory.CreateDirectory(Path.Combine(Root, "assets"));
        Write("project.json", """{ "layers": { "8": "Ground" } }""");
    }

    public string Root { get; }

    /// <summary>Adds a scene file and a build named "game" that starts with it.</summary>
    public TestContent WithScene(string name, string json)
    {
        Write($"scenes/{name}.json", json);
        Write("builds/game.json", $$"""{ "scenes": [ "scenes/{{name}}.json" ] }""");
        return this;
    }

    public void Write(string relativePath, string text) => File.WriteAllText(Path.Combine(Root, relativePath), text);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder harms nothing.
        }
    }
}
