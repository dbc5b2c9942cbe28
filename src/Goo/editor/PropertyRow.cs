using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// One line of the property panel: a name, the value as text, and the edits its buttons make:
/// step down and up, or one button that switches or cycles the value when <see cref="Less"/> is
/// null; a row with neither only shows its value.
/// </summary>
public sealed record PropertyRow(string Name, Func<LevelFile, string> Value, Action<LevelFile>? Less, Action<LevelFile>? More)
{
    /// <summary>When set, the value can also be typed: this takes the text into the level, or returns why it refuses it, changing nothing.</summary>
    public Func<LevelFile, string, string?>? Typed { get; init; }
}
