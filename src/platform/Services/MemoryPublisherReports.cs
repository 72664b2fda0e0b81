namespace KnifeOrbit.Platform.Services;

/// <summary>Keeps the reports in order as "LevelStarted 3" and "LevelFinished 3.0", for tests.</summary>
public sealed class MemoryPublisherReports : IPublisherReports
{
    private readonly List<string> reports = [];

    public IReadOnlyList<string> Reports => reports;

    public void LevelStarted(string level) => reports.Add("LevelStarted " + level);

    public void LevelFinished(float score) => reports.Add("LevelFinished " + JsonLinesPublisherReports.Score(score));

    public void Clear() => reports.Clear();
}
