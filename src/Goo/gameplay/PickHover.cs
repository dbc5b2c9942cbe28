namespace Goo.Gameplay;

/// <summary>The ball a press would pick right now, so its art can light up before the press.</summary>
public static class PickHover
{
    public static Point? Current { get; set; }
}
