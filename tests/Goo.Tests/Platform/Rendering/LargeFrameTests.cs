using System.Numerics;
using Goo.Platform;
using Color = Goo.Platform.Color;

namespace Goo.Tests.Platform.Rendering;

/// <summary>
/// A frame of far more vertices than 16-bit indices reach: the window draws it in stretches,
/// and shapes in every stretch, before and after a text, land where and as they were drawn.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LargeFrameTests
{
    private const int Cell = 20;
    private const int Columns = 1280 / Cell;
    private const int Rows = 720 / Cell;
    private static readonly Color Background = Color.FromHex(0x102030);
    private static readonly Color Grey = Color.FromHex(0x808080);
    private static readonly Color Red = Color.FromHex(0xE02020);
    private static readonly Color Green = Color.FromHex(0x20C040);

    [WindowFact]
    public void ShapesPastTheFirstSixtyFiveThousandVerticesLandWhereTheyWereDrawn()
    {
        using var shot = WindowShots.Capture("large-frame.png", _ =>
        {
            var camera = new GameObject("camera") { tag = "MainCamera" }.AddComponent<Camera>();
            camera.backgroundColor = Background;
            new GameObject("grid").AddComponent<Grid>().screenSpace = true;
        });

        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                // Window pixels run from the top-left; the grid was drawn from the bottom-left.
                var x = (column * Cell) + (Cell / 2);
                var y = 720 - ((row * Cell) + (Cell / 2));
                shot.AssertPixel(x, y, Grid.ColourAt(column, row), 3);
                shot.AssertPixel(column * Cell, y, Background, 3);
            }
        }
    }

    /// <summary>A disc in every cell, twice over with a text between, then the lower half again in colour: about 160,000 vertices.</summary>
    private sealed class Grid : CustomRenderer
    {
        public static Color ColourAt(int column, int row) => row < Rows / 2 ? ((column + row) % 2 == 0 ? Red : Green) : Grey;

        protected override void Draw(DrawContext context)
        {
            Discs(context, Rows, _ => Grey);
            context.DrawText("between", new Vector2(-200f, -200f), 20f, Color.white);
            Discs(context, Rows, _ => Grey);
            Discs(context, Rows / 2, cell => ColourAt(cell.Column, cell.Row));
        }

        private static void Discs(DrawContext context, int rows, Func<(int Column, int Row), Color> colour)
        {
            for (var row = 0; row < rows; row++)
            {
                for (var column = 0; column < Columns; column++)
                {
                    var centre = new Vector2((column * Cell) + (Cell / 2f), (row * Cell) + (Cell / 2f));
                    context.DrawCircle(centre, Cell * 0.4f, colour((column, row)));
                }
            }
        }
    }
}
