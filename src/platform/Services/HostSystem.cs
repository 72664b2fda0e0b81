namespace KnifeOrbit.Platform.Services;

/// <summary>The desktop systems whose conventions decide where a user's files go.</summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}
