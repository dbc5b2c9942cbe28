using System.Globalization;
using System.Numerics;

namespace Goo.Tools;

/// <summary>
/// The solution bot's plan for one level: the spots, in order, where it lets go a ball. A plan is
/// a text file beside the level list (plans/&lt;level&gt;.plan), one spot per line as "X Y" in world
/// units, optionally followed by "wait N" to hold back N frames before that ball is taken (to time a
/// drop against a mover); "#" starts a comment.
/// </summary>
public sealed record LevelPlan(IReadOnlyList<PlanStep> Steps)
{
    public const string Folder = "plans";

    public static string PathFor(string levelFolder, string levelFile) =>
        System.IO.Path.Combine(levelFolder, Folder, System.IO.Path.GetFileNameWithoutExtension(levelFile) + ".plan");

    public static LevelPlan Load(string path) => Parse(File.ReadAllText(path), System.IO.Path.GetFileName(path));

    public static LevelPlan Parse(string text, string fileName)
    {
        var steps = new List<PlanStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var hash = lines[i].IndexOf('#', StringComparison.Ordinal);
            var line = (hash >= 0 ? lines[i][..hash] : lines[i]).Trim();
            if (line.Length == 0)
            {
                continue;
            }
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var wait = 0;
            if (words.Length is not (2 or 4) || !TryNumber(words[0], out var x) || !TryNumber(words[1], out var y)
                || (words.Length == 4 && (words[2] != "wait" || !int.TryParse(words[3], NumberStyles.None, CultureInfo.InvariantCulture, out wait))))
            {
                throw new FormatException($"{fileName}:{i + 1}: expected \"X Y\" or \"X Y wait FRAMES\", found \"{line}\"");
            }
            steps.Add(new PlanStep(new Vector2(x, y), wait));
        }
        if (steps.Count == 0)
        {
            throw new FormatException($"{fileName}: the plan has no spot");
        }
        return new LevelPlan(steps);
    }

    private static bool TryNumber(string word, out float value) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}

/// <summary>One drop of the plan: where to let go, and how many frames to wait before taking the ball.</summary>
public readonly record struct PlanStep(Vector2 Spot, int WaitFrames);
