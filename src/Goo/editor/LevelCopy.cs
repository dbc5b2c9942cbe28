using System.Text.Json;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>Deep copies of a level model, through the same JSON shape its files have.</summary>
public static class LevelCopy
{
    public static LevelFile Of(LevelFile level) => From(LevelDocument.Bytes(level));

    /// <summary>The level a <see cref="LevelDocument.Bytes"/> snapshot holds.</summary>
    public static LevelFile From(byte[] json) => JsonSerializer.Deserialize(json, LevelJsonContext.Default.LevelFile)!;
}
