namespace KnifeOrbit.Platform.Services;

/// <summary>Keeps the design events in order, for tests.</summary>
public sealed class MemoryAnalyticsClient : IAnalyticsClient
{
    private readonly List<string> events = [];

    public IReadOnlyList<string> Events => events;

    public void SendDesignEvent(string eventName) => events.Add(eventName);

    public void Clear() => events.Clear();
}
