namespace Goo.Platform;

/// <summary>
/// Why a backend call failed: the backend's own error code and message, or a transport failure
/// (<see cref="ConnectionFailed"/>, <see cref="Timeout"/>, <see cref="MalformedAnswer"/>, <see cref="Offline"/>).
/// <see cref="ErrorReport"/> is the one readable text the game logs.
/// </summary>
public sealed class BackendError
{
    public const string ConnectionFailed = "ConnectionFailed";
    public const string Timeout = "Timeout";
    public const string MalformedAnswer = "MalformedAnswer";
    public const string Offline = "Offline";
    public const string NotAuthenticated = "NotAuthenticated";

    public BackendError(string call, int httpStatus, string error, string errorMessage)
    {
        Call = call;
        HttpStatus = httpStatus;
        Error = error;
        ErrorMessage = errorMessage;
    }

    /// <summary>The call that failed, such as "login" or "function addPoint".</summary>
    public string Call { get; }

    /// <summary>The answer's HTTP status, 0 when no answer arrived.</summary>
    public int HttpStatus { get; }

    public string Error { get; }

    public string ErrorMessage { get; }

    public string ErrorReport
    {
        get
        {
            var status = HttpStatus > 0 ? $" (HTTP {HttpStatus})" : string.Empty;
            var message = ErrorMessage.Length > 0 ? $": {ErrorMessage}" : string.Empty;
            return $"{Call} failed: {Error}{status}{message}";
        }
    }

    public override string ToString() => ErrorReport;
}
