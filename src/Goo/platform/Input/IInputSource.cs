namespace Goo.Platform;

/// <summary>
/// Where a frame's pointer and keys come from: the window, or a recorded script. Once per frame,
/// before any game hook, the engine asks the source to fill the frame's state: the source calls
/// <see cref="InputState.BeginFrame"/>, then reports what happened.
/// </summary>
public interface IInputSource
{
    void Poll(InputState state, int frame);
}
