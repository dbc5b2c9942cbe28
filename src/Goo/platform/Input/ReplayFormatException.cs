namespace Goo.Platform;

/// <summary>A replay file that cannot be read or does not parse; the message names the file, the line and the reason.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string fileName, int lineNumber, string reason)
        : base(lineNumber > 0 ? $"{fileName}:{lineNumber}: {reason}" : $"{fileName}: {reason}")
    {
        FileName = fileName;
        LineNumber = lineNumber;
        Reason = reason;
    }

    public string FileName { get; }

    /// <summary>1-based; 0 when the file as a whole could not be read.</summary>
    public int LineNumber { get; }

    public string Reason { get; }
}
