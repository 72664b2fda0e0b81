namespace KnifeOrbit.App;

/// <summary>
/// The command line is wrong, or a file it names cannot be used: the message says how in one line, and the
/// program exits with status 2. The usage is for <c>--help</c>, never printed after a mistake.
/// </summary>
public sealed class UsageException : Exception
{
    public UsageException(string message)
        : base(message)
    {
    }

    public UsageException()
    {
    }

    public UsageException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
