namespace Goo.Platform;

/// <summary>Where a frame's pointer and keys come from: the window, or a recorded script.</summary>
public interface IInputSource
{
    void Poll(InputState state, int frame);
}
