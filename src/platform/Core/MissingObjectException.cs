namespace KnifeOrbit.Platform.Core;

/// <summary>Raised when code uses a scene object or component after its destruction took effect.</summary>
public sealed class MissingObjectException : InvalidOperationException
{
    public MissingObjectException(string name)
        : base($"The object '{name}' has been destroyed but is still being used; test it with Exists() first.")
    {
    }

    public MissingObjectException()
    {
    }

    public MissingObjectException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
