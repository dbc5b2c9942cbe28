namespace Goo.Platform;

/// <summary>The input of the current frame.</summary>
public sealed class InputState
{
}
