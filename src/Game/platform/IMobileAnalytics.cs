namespace HordeRunner.Game.Platform;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableUpdating, UnavailableOther }

/// <summary>The mobile analytics SDK: dependency check, collection switch, user id and events.</summary>
public interface IMobileAnalytics
{
    /// <summary>Starts the SDK's start-up check. <paramref name="answer"/> is called on a worker thread of the SDK.</summary>
    void CheckDependenciesAsync(Action<DependencyStatus> answer);
    void SetAnalyticsCollectionEnabled(bool enabled);
    void SetUserId(string userId);
    void LogEvent(string name, IReadOnlyList<AnalyticsParam> parameters);
}

/// <summary>The SDK's predefined event and parameter names.</summary>
public static class AnalyticsNames
{
    public const string EventAppOpen = "app_open";
    public const string EventLogin = "login";
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";
    public const string EventLevelUp = "level_up";
    public const string EventTutorialBegin = "tutorial_begin";
    public const string EventTutorialComplete = "tutorial_complete";
    public const string EventPurchase = "purchase";
    public const string ParameterLevelName = "level_name";
    public const string ParameterCharacter = "character";
}
