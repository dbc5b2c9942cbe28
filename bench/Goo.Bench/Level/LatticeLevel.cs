using Goo.Scenes;

namespace Goo.Bench.Level;

/// <summary>
/// A level made in code around a big starting structure: a triangulated lattice of balls 1 m
/// apart (rows 0.866 m apart), each joined to its right neighbour and the two balls below, plus
/// braces two balls wide from the second row up until the strut count is reached. The bottom row
/// rests on the ground with every third ball pinned; spawn balls sit along the bottom row, the
/// queen walks the structure, and the goal is out of reach so the level never ends.
/// </summary>
public static class LatticeLevel
{
    public const int Columns = 25;
    public const int Rows = 20;
    public const int Struts = 1500;
    private const float RowHeight = 0.866f;
    private const float Radius = 0.25f;

    public static int Balls => Columns * Rows;

    /// <summary>The 25 × 20 lattice braced up to 1500 struts.</summary>
    public static LevelFile Make() => Make(Columns, Rows, Struts);

    /// <summary>A lattice of the given size; braces are added only while the strut count is below <paramref name="struts"/>.</summary>
    public static LevelFile Make(int columns, int rows, int struts)
    {
        var balls = new List<BallData>(columns * rows);
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                balls.Add(new BallData
                {
                    id = Id(column, row),
                    position = Place(column, row),
                    pinned = row == 0 && column % 3 == 0,
                    spawn = row == 0 && column % 6 == 3,
                });
            }
        }
        var pairs = new List<string[]>(struts);
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                if (column + 1 < columns)
                {
                    pairs.Add([Id(column, row), Id(column + 1, row)]);
                }
                if (row == 0)
                {
                    continue;
                }
                var shift = row % 2 == 1 ? 0 : -1;
                for (var c = column + shift; c <= column + shift + 1; c++)
                {
                    if (c >= 0 && c < columns)
                    {
                        pairs.Add([Id(column, row), Id(c, row - 1)]);
                    }
                }
            }
        }
        for (var row = 1; row < rows && pairs.Count < struts; row++)
        {
            for (var column = 0; column + 2 < columns && pairs.Count < struts; column += 2)
            {
                pairs.Add([Id(column, row), Id(column + 2, row)]);
            }
        }
        var queenStart = Id(columns / 2, 0);
        var queenAt = Place(columns / 2, 0);
        var halfWidth = (columns * 0.5f) + 8f;
        return new LevelFile
        {
            name = "bench lattice",
            camera = new LevelCamera { position = [columns * 0.5f, 8f], orthographicSize = 12f, minX = -10f, maxX = columns + 10f, minY = 0f, maxY = 30f + (rows * RowHeight) },
            goo = new GooTemplate { radius = Radius, lineRange = 2.4f, minimumJoints = 2, completeTime = 1.8f },
            ground = [new PolygonData { points = [[-8f, -4f], [columns + 8f, -4f], [columns + 8f, 0f], [-8f, 0f]] }],
            balls = balls.ToArray(),
            struts = pairs.ToArray(),
            goal = new GoalData { position = [columns * 0.5f, 60f + (rows * RowHeight)] },
            queen = new QueenData { position = queenAt, start = queenStart, target = Id((columns / 2) + 1, 0) },
            walls = [new WallData { wall = "Bottom", position = [columns * 0.5f, -8f], size = [halfWidth * 2f, 1f] }],
            counter = 10,
        };
    }

    private static string Id(int column, int row) => $"r{row}c{column}";

    private static float[] Place(int column, int row) => [column + (row % 2 == 1 ? 0.5f : 0f), Radius + 0.01f + (row * RowHeight)];
}
