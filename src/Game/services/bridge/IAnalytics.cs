namespace Knotwick.Game;

/// <summary>The analytics service: events by name without parameters, and user properties.</summary>
public interface IAnalytics
{
    void LogEvent(string name);
    void SetUserProperty(string name, string value);
}
