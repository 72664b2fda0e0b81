namespace KnifeOrbit.Platform.Files;

/// <summary>A file that cannot be read as asked; the message says what is wrong, after the file's name.</summary>
public sealed class FileReadException : IOException
{
    public FileReadException(string message)
        : base(message)
    {
    }

    public FileReadException()
    {
    }

    public FileReadException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
