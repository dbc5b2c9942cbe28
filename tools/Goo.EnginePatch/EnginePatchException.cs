namespace Goo.EnginePatch;

/// <summary>The engine given is not the build the patch was written for, so it was left alone.</summary>
public sealed class EnginePatchException(string message) : Exception(message);
