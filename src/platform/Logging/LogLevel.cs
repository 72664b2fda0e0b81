/*
 * Ranks debug log lines; DebugLog counts only warnings and errors.
 */
namespace KnifeOrbit.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
