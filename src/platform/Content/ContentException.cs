namespace KnifeOrbit.Platform.Content;

/// <summary>
/// A content file that cannot be loaded: the file (relative to the content folder), the JSON path of the
/// offending value and what is wrong with it. The message is the one line a designer reads:
/// <c>scenes/level01.json: $.objects[2].components[0].speed: expected a number, found a string "fast"</c>.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string jsonPath, string problem)
        : base($"{MessageText.Clean(file)}: {MessageText.Clean(jsonPath)}: {MessageText.Clean(problem)}")
    {
        File = file;
        JsonPath = jsonPath;
        Problem = MessageText.Clean(problem);
    }

    public ContentException()
        : this("?", "$", "content error")
    {
    }

    public ContentException(string message)
        : this("?", "$", message)
    {
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = "?";
        JsonPath = "$";
        Problem = message;
    }

    /// <summary>The file, relative to the content folder, with forward slashes.</summary>
    public string File { get; }

    /// <summary>Where in the file, as a JSON path such as <c>$.objects[0].components[1].radius</c>.</summary>
    public string JsonPath { get; }

    /// <summary>What is wrong, without the file and path.</summary>
    public string Problem { get; }
}
