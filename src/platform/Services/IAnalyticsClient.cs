namespace KnifeOrbit.Platform.Services;

/// <summary>Sends named design events; fire and forget.</summary>
public interface IAnalyticsClient
{
    void SendDesignEvent(string eventName);
}
