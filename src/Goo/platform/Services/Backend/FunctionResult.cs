using System.Diagnostics.CodeAnalysis;

namespace Goo.Platform;

/// <summary>A server function's answer: its name and its return value as JSON text.</summary>
public sealed class FunctionResult
{
    public FunctionResult(string functionName, string resultJson)
    {
        FunctionName = functionName;
        ResultJson = resultJson;
    }

    public string FunctionName { get; }

    /// <summary>The function's return value as JSON text ("null" when it returned nothing).</summary>
    public string ResultJson { get; }

    /// <summary>Reads the return value as a record; false, with a warning, when it does not fit.</summary>
    public bool TryRead<T>([NotNullWhen(true)] out T? value) => JsonText.TryRead(ResultJson, out value);
}
