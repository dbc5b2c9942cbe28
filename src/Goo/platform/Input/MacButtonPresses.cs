using System.Runtime.InteropServices;

namespace Goo.Platform;

/// <summary>
/// macOS: the window server counts every button-down event of the session; a count that moved
/// since the last look is a press. The middle button is the first of the "other" buttons.
/// </summary>
internal sealed partial class MacButtonPresses : SystemButtonPresses
{
    private const string CoreGraphics = "/System/Library/Frameworks/CoreGraphics.framework/CoreGraphics";
    private const int CombinedSessionState = 0;
    private static readonly uint[] DownEvents = [1, 3, 25];

    private readonly ButtonDownCounts counts;

    public MacButtonPresses() => counts = new ButtonDownCounts(Count);

    public override void ReadInto(Span<bool> pressed) => counts.ReadInto(pressed);

    private static uint Count(int button) => CGEventSourceCounterForEventType(CombinedSessionState, DownEvents[button]);

    [LibraryImport(CoreGraphics)]
    private static partial uint CGEventSourceCounterForEventType(int stateId, uint eventType);
}
