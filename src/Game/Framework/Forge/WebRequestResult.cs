namespace Vesk.Forge;

/// <summary>Outcome of one <see cref="ForgeWebRequest"/>.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,

    /// <summary>No answer: refused, unreachable, timed out, or a missing local file.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or above.</summary>
    ProtocolError,

    /// <summary>The answer arrived but its body could not be read as text.</summary>
    DataProcessingError,
}

/// <summary>A request that failed; the message is the request's error text.</summary>
public sealed class WebRequestException(string message, WebRequestResult result, int responseCode) : Exception(message)
{
    public WebRequestResult Result { get; } = result;

    public int ResponseCode { get; } = responseCode;
}

/// <summary>Parts of a request that must not reach the log (credentials, tokens, personal data).</summary>
[Flags]
public enum WebLogPrivacy
{
    None = 0,
    HideQuery = 1,
    HideBody = 2,
    HideAll = HideQuery | HideBody,
}
