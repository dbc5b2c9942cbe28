namespace Goo.Platform;

/// <summary>The icons drawn in code by <see cref="UiIconPainter"/>.</summary>
public enum UiIcon
{
    EnergyBolt,
    GooDrop,
    SatsCoin,
    Pause,
    Home,
    Restart,
    Next,
    Close,
    Sound,
    Wheel,
    Undo,
}
