using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// One line of the property panel: a name, the value as text, and the edits its two buttons make
/// (step down and up, or one button that switches or cycles the value when <see cref="Less"/> is null).
/// </summary>
public sealed record PropertyRow(string Name, Func<LevelFile, string> Value, Action<LevelFile>? Less, Action<LevelFile> More);
