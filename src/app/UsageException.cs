namespace KnifeOrbit.App;

/// <summary>The command line is wrong: the message says how, and the program exits with status 2.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message, bool showUsage = true)
        : base(message)
    {
        ShowUsage = showUsage;
    }

    public UsageException()
    {
    }

    public UsageException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>Whether the usage text should follow the message.</summary>
    public bool ShowUsage { get; }
}
