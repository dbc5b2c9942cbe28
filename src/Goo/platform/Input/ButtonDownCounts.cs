namespace Goo.Platform;

/// <summary>
/// Turns ever-growing counts of button-down events into presses since the last look. Counts are
/// compared for change, not size, so one that wraps around still reads as a press.
/// </summary>
internal sealed class ButtonDownCounts
{
    private readonly Func<int, uint> count;
    private readonly uint[] seen = new uint[InputState.ButtonCount];

    /// <summary>Starts from the counts as they stand, so presses from before do not count.</summary>
    public ButtonDownCounts(Func<int, uint> count)
    {
        this.count = count;
        for (var b = 0; b < seen.Length; b++)
        {
            seen[b] = count(b);
        }
    }

    public void ReadInto(Span<bool> pressed)
    {
        for (var b = 0; b < seen.Length; b++)
        {
            var now = count(b);
            pressed[b] |= now != seen[b];
            seen[b] = now;
        }
    }
}
