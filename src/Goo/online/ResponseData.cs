namespace Goo.Online;

/// <summary>The answer envelope of every server function: what it is about, whether it worked, and its payload.</summary>
public sealed class ResponseData
{
    public string type = "";
    public bool success;
    public string data = "";

    /// <summary>Reads a function's return value; missing fields read as empty text and false, and an answer that is no envelope reads as an empty one.</summary>
    public static ResponseData From(Goo.Platform.FunctionResult result) =>
        result.TryRead<ResponseData>(out var envelope) ? envelope.Normalised() : new ResponseData();

    private ResponseData Normalised()
    {
        type ??= "";
        data ??= "";
        return this;
    }
}
