/*
 * Answers GetUtcNow with the one instant passed in, however often it is asked.
 */
namespace KnifeOrbit.Platform.Tests.Services;

public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
