namespace Goo.Platform;

/// <summary>Input fed frame by frame from a script.</summary>
public sealed class ScriptedInput : IInputSource
{
    public void Poll(InputState state, int frame)
    {
    }
}
