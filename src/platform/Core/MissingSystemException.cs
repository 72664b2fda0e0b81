namespace KnifeOrbit.Platform.Core;

/// <summary>Something needs a system that was not installed in its runtime.</summary>
public sealed class MissingSystemException : InvalidOperationException
{
    public MissingSystemException(string user, Type system)
        : base($"{user} needs {system.Name}, which is not installed in this runtime; install one with Runtime.Install.")
    {
        System = system;
    }

    public MissingSystemException()
    {
        System = typeof(IRuntimeSystem);
    }

    public MissingSystemException(string message)
        : base(message)
    {
        System = typeof(IRuntimeSystem);
    }

    public MissingSystemException(string message, Exception innerException)
        : base(message, innerException)
    {
        System = typeof(IRuntimeSystem);
    }

    /// <summary>The type of system that was asked for.</summary>
    public Type System { get; }
}
