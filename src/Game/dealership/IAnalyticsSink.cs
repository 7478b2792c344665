/// <summary>Where the publisher kit's analytics events go: a file in the data folder, or memory in tests.</summary>
public interface IAnalyticsSink
{
    void Send(AnalyticsEvent e);
}

/// <summary>Keeps the events in memory, in the order they were sent.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    public List<AnalyticsEvent> Events { get; } = new();

    public void Send(AnalyticsEvent e) => Events.Add(e);
}
