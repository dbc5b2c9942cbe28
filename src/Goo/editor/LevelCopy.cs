using System.Text.Json;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>Deep copies of a level model, through the same JSON shape its files have.</summary>
public static class LevelCopy
{
    public static LevelFile Of(LevelFile level) =>
        JsonSerializer.Deserialize(JsonSerializer.SerializeToUtf8Bytes(level, LevelJsonContext.Default.LevelFile), LevelJsonContext.Default.LevelFile)!;
}
