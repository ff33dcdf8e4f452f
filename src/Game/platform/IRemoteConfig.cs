namespace HordeRunner.Game.Platform;

public enum RemoteFetchStatus { Success, Failure }

/// <summary>The remote-configuration service: an asynchronous fetch and typed getters with defaults.</summary>
public interface IRemoteConfig
{
    /// <summary>Raised on the main thread when a fetch has completed, whatever its outcome.</summary>
    event Action<RemoteFetchStatus> fetchCompleted;

    /// <summary>Requests a fetch; the two attribute records (user, application) may be empty.</summary>
    void Fetch(IReadOnlyDictionary<string, string> userAttributes, IReadOnlyDictionary<string, string> appAttributes);

    float GetFloat(string key, float defaultValue);
    int GetInt(string key, int defaultValue);
    bool GetBool(string key, bool defaultValue);
    string GetString(string key, string defaultValue);
}
