namespace Nimbara;

/// <summary>The analytics channel of a report, each with its pair of counts in an event counter.</summary>
public enum AnalyticsType
{
    FACEBOOK = 0,
    FIREBASE = 1,
    UNITY = 2,
    APPFLYER = 3,
    CUSTOM = 4,
}
