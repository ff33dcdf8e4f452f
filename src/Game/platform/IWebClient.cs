
namespace HordeRunner.Game.Platform;

/// <summary>One GET request in flight. A stepped task can wait for it; read the results once it is done.</summary>
public interface IWebRequest : IAsyncOperation
{
    /// <summary>No answer arrived: no connection, unreachable host, refused address or a timeout.</summary>
    bool isNetworkError { get; }
    /// <summary>The HTTP status code, 0 without an answer.</summary>
    int statusCode { get; }
    /// <summary>The reply body as text, empty without an answer.</summary>
    string text { get; }
    /// <summary>Why no answer arrived, for the log; null when there was one.</summary>
    string error => null;
}

/// <summary>The web client: one GET with a text reply.</summary>
public interface IWebClient
{
    IWebRequest Get(string url);
}
