namespace Zerin.Platforms;

/// <summary>The analytics service: receives events one by one.</summary>
public interface IAnalyticsSink
{
    void Send(AnalyticsEvent analyticsEvent);
}
