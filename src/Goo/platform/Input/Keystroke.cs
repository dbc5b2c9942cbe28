namespace Goo.Platform;

/// <summary>
/// One key press of a frame, or a run of text that came without a key, in arrival order. Its text
/// sits in the frame's typed text from <see cref="TextStart"/>; <see cref="Key"/> is
/// <see cref="KeyCode.None"/> for text alone or a key the game does not name.
/// </summary>
public readonly record struct Keystroke(KeyCode Key, int TextStart, int TextLength);
