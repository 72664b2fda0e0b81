namespace KnifeOrbit.Platform.Files;

/// <summary>A file that cannot be written as asked; the message says what is wrong, after the file's name.</summary>
public sealed class FileWriteException : IOException
{
    public FileWriteException(string message)
        : base(message)
    {
    }

    public FileWriteException()
    {
    }

    public FileWriteException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
