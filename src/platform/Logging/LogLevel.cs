/*
 * Grades log lines; DebugLog counts only warnings and errors.
 */
namespace KnifeOrbit.Platform.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
