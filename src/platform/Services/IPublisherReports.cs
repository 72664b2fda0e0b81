namespace KnifeOrbit.Platform.Services;

/// <summary>The publisher's level reports; fire and forget.</summary>
public interface IPublisherReports
{
    void LevelStarted(string level);

    void LevelFinished(float score);
}
