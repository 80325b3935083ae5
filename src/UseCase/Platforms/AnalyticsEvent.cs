namespace Zerin.Platforms;

/// <summary>One analytics event with its one parameter; the value is a string, an integer or a double.</summary>
public sealed record AnalyticsEvent(string Name, string Parameter, object Value);
