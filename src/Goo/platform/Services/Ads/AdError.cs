namespace Goo.Platform;

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(AdError.Kind Code, string Message)
{
    public enum Kind
    {
        NoFill,
        InvalidAdUnit,
        NotInitialized,
        NotReady,
        AlreadyShowing,
        DisplayFailed,
    }
}
