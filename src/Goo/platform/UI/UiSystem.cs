using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// The engine's UI event pass. It runs once per frame right after the input poll, before any
/// game hook: it lays the canvases out, finds the top-most shown UI element under the pointer,
/// and when a press starts over the UI it captures that press, so <c>Input.GetMouseButton*(0)</c>
/// read false for the whole press and the play field never sees it. Then it delivers the press,
/// drag and release to widgets, and the keys: Escape to the top-most popup (or ends text editing),
/// Enter to the focused widget or the popup's default button, Tab (Shift+Tab back) through the
/// widgets of the top-most popup, or of the whole UI when no popup is shown, and the arrow keys to
/// the nearest widget that way on screen (a focused widget that uses an arrow itself keeps it).
/// </summary>
public sealed class UiSystem
{
    // A cached delegate: sorting by an IComparer makes a new delegate on every call.
    private static readonly Comparison<UiCanvas> ByCanvasOrder = CompareCanvasOrder;

    private static readonly (KeyCode Key, Vector2 Direction)[] Arrows =
    [
        (KeyCode.UpArrow, Vector2.UnitY), (KeyCode.DownArrow, -Vector2.UnitY), (KeyCode.LeftArrow, -Vector2.UnitX), (KeyCode.RightArrow, Vector2.UnitX),
    ];

    private readonly Engine engine;
    private readonly List<UiCanvas> canvases = new();
    private readonly List<UiSelectable> selectables = new();
    // Widgets of a scrolling body outside its shown part: not drawn nor pressed, but the keyboard
    // may still go there, and the body then scrolls them into view.
    private readonly HashSet<UiSelectable> scrolledOut = new();
    private readonly List<UiPopup?> selectableScopes = new();
    private readonly List<UiPopup> popups = new();
    // What a press can reach this frame, in draw order: each element that takes the pointer, and
    // each shown popup, which takes it anywhere.
    private readonly List<UiRect> targets = new();
    private readonly List<bool> targetCoversAll = new();
    private UiRect? hit;
    private UiPopup? lastTop;
    private int collecting;
    // The canvas of this frame's top-most popup, which canvases above it are shielded by.
    private UiCanvas? topPopupCanvas;

    internal UiSystem(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>The UI of the running engine.</summary>
    public static UiSystem Current => Engine.Current.Ui;

    public const float MinScale = 0.75f;
    public const float MaxScale = 2f;

    private float scale = 1f;

    /// <summary>
    /// The player's UI size, from 0.75 to 2: under 1 the whole UI is drawn that much smaller; over 1
    /// the popup windows (elements marked <see cref="UiRect.keepInView"/>) grow by it, as far as the
    /// screen holds them, while the bars along the screen's edges keep their size.
    /// </summary>
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Clamp(value, MinScale, MaxScale) : 1f;
    }

    /// <summary>
    /// How far the bars along the screen's top and bottom edges reach in, in reference units (the
    /// counters and buttons along the top, a banner ad along the bottom): a popup window grown by
    /// a UI size over 100 % stays in the band between them.
    /// </summary>
    public (float Top, float Bottom) EdgeBars { get; set; }

    /// <summary>
    /// A button under the top bar at the screen's right edge: how far in from the edge and how far
    /// down from the top it reaches, in reference units; zero for none. A grown popup whose close
    /// button would come beside or over it starts below it, so the two never touch.
    /// </summary>
    public Vector2 CornerUnderTopBar { get; set; }

    /// <summary>Where input fields paste from; the host sets the window's clipboard.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>True when the pointer is over a shown UI element that takes the pointer (or a popup is open).</summary>
    public bool IsPointerOverUI => hit is not null;

    /// <summary>True while the UI owns the current press (from its first frame to its release).</summary>
    public bool IsPointerCaptured => engine.Input.IsPointerCaptured;

    /// <summary>True on a frame when Escape went to a popup or ended text editing; the game's back button should then ignore it.</summary>
    public bool EscapeConsumed { get; private set; }

    public UiSelectable? Focused { get; private set; }

    public UiSelectable? Hovered { get; private set; }

    public UiSelectable? Pressed { get; private set; }

    /// <summary>The top-most shown popup, or null.</summary>
    public UiPopup? TopPopup => popups.Count > 0 ? popups[^1] : null;

    public void Focus(UiSelectable? target)
    {
        if (Focused == target)
        {
            return;
        }
        var previous = Focused;
        Focused = target;
        previous?.FocusChanged(false);
        target?.FocusChanged(true);
    }

    /// <summary>Lays out the canvases and handles this frame's pointer and keys.</summary>
    internal void Process()
    {
        EscapeConsumed = false;
        var input = engine.Input;
        var pointer = input.PointerPosition;
        hit = null;
        selectables.Clear();
        selectableScopes.Clear();
        scrolledOut.Clear();
        popups.Clear();
        targets.Clear();
        targetCoversAll.Clear();
        topPopupCanvas = null;
        canvases.Sort(ByCanvasOrder);
        for (var i = 0; i < canvases.Count; i++)
        {
            collecting = i;
            canvases[i].Layout();
            canvases[i].Collect(this, pointer);
        }
        HandlePointer(input, pointer, SelectableAt(hit));
        HandleKeys(input);
    }

    internal void Add(UiCanvas canvas) => canvases.Add(canvas);

    internal void Remove(UiCanvas canvas) => canvases.Remove(canvas);

    internal void AddSelectable(UiSelectable selectable, UiPopup? scope, bool outOfView = false)
    {
        selectables.Add(selectable);
        selectableScopes.Add(scope);
        if (outOfView)
        {
            scrolledOut.Add(selectable);
        }
    }

    /// <summary>A shown popup is modal: it is hit wherever the pointer is, over everything drawn before it.</summary>
    internal void AddPopup(UiPopup popup, UiRect rect)
    {
        popups.Add(popup);
        topPopupCanvas = canvases[collecting];
        targets.Add(rect);
        targetCoversAll.Add(true);
        hit = rect;
    }

    /// <summary>
    /// An element that takes the pointer, in draw order. While a popup is shown, what a higher
    /// canvas draws (a bar over the screen's edge) is behind that popup in effect and takes
    /// nothing; overlays and what the popup's own canvas draws after it stay live.
    /// </summary>
    internal void AddTarget(UiRect rect, Vector2 pointer)
    {
        if (Shielded(canvases[collecting]))
        {
            return;
        }
        targets.Add(rect);
        targetCoversAll.Add(false);
        if (rect.ContainsScreenPoint(pointer))
        {
            hit = rect;
        }
    }

    /// <summary>
    /// How much a canvas is darkened so that it looks as shielded as it is: by the top popup's dim
    /// when it is drawn above that popup's canvas and is no overlay, else not at all.
    /// </summary>
    internal float ShadeOver(UiCanvas canvas) => Shielded(canvas) ? popups[^1].dimColor.a : 0f;

    /// <summary>
    /// What Escape does to the top-most popup, for a back button that has just been clicked: runs
    /// its close button's actions without a second click. False when no popup is shown or the top
    /// one has none (it must be answered).
    /// </summary>
    public bool CancelTopPopup()
    {
        if (TopPopup is not { HandlesEscape: true } top)
        {
            return false;
        }
        top.CancelOnBehalf();
        return true;
    }

    private bool Shielded(UiCanvas canvas) =>
        topPopupCanvas is not null && popups.Count > 0 && !canvas.overlay && CompareCanvasOrder(canvas, topPopupCanvas) > 0;

    /// <summary>A widget going away loses hover, press and focus.</summary>
    internal void Forget(UiSelectable selectable)
    {
        if (Focused == selectable)
        {
            Focus(null);
        }
        if (Hovered == selectable)
        {
            Hovered = null;
        }
        if (Pressed == selectable)
        {
            Pressed = null;
        }
        selectable.IsHovered = false;
        selectable.IsPressed = false;
    }

    private static UiSelectable? SelectableAt(UiRect? rect)
    {
        for (var t = rect?.transform; t is not null; t = t.parent)
        {
            var o = t.gameObject;
            if (o.GetComponent<UiSelectable>() is { enabled: true } selectable)
            {
                return selectable;
            }
            if (o.GetComponent<UiPopup>() is not null || o.GetComponent<UiCanvas>() is not null)
            {
                return null;
            }
        }
        return null;
    }

    private void HandlePointer(InputState input, Vector2 pointer, UiSelectable? under)
    {
        if (input.PrimaryDown)
        {
            if (hit is not null)
            {
                input.CapturePointer();
            }
            Pressed = under is { CanInteract: true } ? under : null;
            Focus(Pressed is { FocusOnPress: true } ? Pressed : null);
            if (Pressed is not null)
            {
                Pressed.IsPressed = true;
                Pressed.PointerDown(LocalPoint(Pressed, pointer));
            }
        }
        else if (input.PrimaryHeld && Pressed is not null)
        {
            Pressed.PointerDrag(LocalPoint(Pressed, pointer));
        }
        if (input.PrimaryUp && Pressed is not null)
        {
            var released = Pressed;
            Pressed = null;
            released.IsPressed = false;
            released.PointerUp(under == released && released.CanInteract);
        }
        var hovered = Pressed is not null ? (under == Pressed ? Pressed : null) : under;
        if (hovered != Hovered)
        {
            if (Hovered is not null)
            {
                Hovered.IsHovered = false;
            }
            Hovered = hovered;
            if (hovered is not null)
            {
                hovered.IsHovered = true;
            }
        }
    }

    private void HandleKeys(InputState input)
    {
        var top = TopPopup;
        if (Focused is not null && (!Focused.CanInteract || !InScope(Focused, top)))
        {
            Focus(null);
        }
        if (top != lastTop)
        {
            lastTop = top;
            if (Focused is null && top?.firstFocus is { CanInteract: true } first && EngineObject.Exists(first) && InScope(first, top))
            {
                Focus(first);
            }
        }
        if (Focused is UiInputField)
        {
            TypeIntoFields(input, top);
            if (Focused is UiInputField)
            {
                return;
            }
        }
        if (input.GetKeyDown(KeyCode.Escape))
        {
            if (Focused is UiInputField)
            {
                Focus(null);
                EscapeConsumed = true;
            }
            else if (top is not null && top.HandlesEscape)
            {
                EscapeConsumed = true;
                top.Cancel();
            }
        }
        if (input.GetKeyDown(KeyCode.Tab))
        {
            var backwards = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            Focus(NextFocus(top, backwards));
        }
        // The arrow that moved the focus is not also the newly focused widget's key (a slider would jump).
        var movedByArrow = false;
        if (!input.GetKeyDown(KeyCode.Tab) && ArrowDown(input) is { } arrow && Focused?.UsesArrow(arrow.Key) != true)
        {
            Focus(Focused is null ? FirstFocus(top) : NearestFocus(top, arrow.Direction) ?? Focused);
            movedByArrow = true;
        }
        var enter = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter);
        if (enter && Focused is not UiInputField)
        {
            if (Focused is not null)
            {
                Focused.Submit();
            }
            else if (top?.defaultButton is { } button && EngineObject.Exists(button))
            {
                button.Click();
            }
        }
        if (!movedByArrow)
        {
            Focused?.FocusedKeys(input, this);
        }
    }

    /// <summary>
    /// Feeds the frame's keystrokes to the focused text field in order. A key that moves the focus
    /// (Escape, Tab, up, down) acts where it was typed, and the strokes after it go to the widget it
    /// moved to, so fast typing across fields lands in the right one. What follows an Enter or a
    /// move to a widget that is not a text field is left for the keys' other uses.
    /// </summary>
    private void TypeIntoFields(InputState input, UiPopup? top)
    {
        var at = 0;
        while (Focused is UiInputField field)
        {
            at = field.TypeKeystrokes(input, this, at);
            if (at >= input.Keystrokes.Count || Focused != field)
            {
                return;
            }
            var key = input.Keystrokes[at].Key;
            input.TakeKeystrokes(at, at + 1);
            at++;
            if (key == KeyCode.Escape)
            {
                Focus(null);
                EscapeConsumed = true;
            }
            else if (key == KeyCode.Tab)
            {
                Focus(NextFocus(top, input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift)));
            }
            else
            {
                Focus(NearestFocus(top, key == KeyCode.UpArrow ? Vector2.UnitY : -Vector2.UnitY) ?? field);
            }
        }
    }

    private static (KeyCode Key, Vector2 Direction)? ArrowDown(InputState input)
    {
        foreach (var arrow in Arrows)
        {
            if (input.GetKeyDown(arrow.Key))
            {
                return arrow;
            }
        }
        return null;
    }

    /// <summary>
    /// Where the arrows start when nothing has focus: a popup's default button (else its first
    /// widget); without a popup, the widget nearest the middle of the screen, where a screen's
    /// main button sits.
    /// </summary>
    private UiSelectable? FirstFocus(UiPopup? scope)
    {
        if (scope is not null)
        {
            return scope.defaultButton is { CanInteract: true } button && EngineObject.Exists(button) && InScope(button, scope) && Reachable(button)
                ? button
                : NextFocus(scope, backwards: false);
        }
        var middle = new Vector2(Screen.width, Screen.height) * 0.5f;
        UiSelectable? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < selectables.Count; i++)
        {
            if (selectableScopes[i] is not null || !selectables[i].CanInteract || !Reachable(selectables[i]))
            {
                continue;
            }
            var distance = Vector2.DistanceSquared(ScreenCentre(selectables[i]), middle);
            if (distance < bestDistance)
            {
                best = selectables[i];
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>
    /// The usable widget of the scope nearest the focused one in <paramref name="direction"/>,
    /// centre to centre on screen: one within 45° of the way is taken before any further off, and
    /// one off to the side counts as farther than one straight ahead.
    /// </summary>
    private UiSelectable? NearestFocus(UiPopup? scope, Vector2 direction)
    {
        var from = ScreenCentre(Focused!);
        UiSelectable? best = null;
        var bestInCone = false;
        var bestScore = float.MaxValue;
        for (var i = 0; i < selectables.Count; i++)
        {
            var candidate = selectables[i];
            if (candidate == Focused || selectableScopes[i] != scope || !candidate.CanInteract || !Reachable(candidate))
            {
                continue;
            }
            var offset = ScreenCentre(candidate) - from;
            var ahead = Vector2.Dot(offset, direction);
            if (ahead < 1f)
            {
                continue;
            }
            var aside = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            var inCone = aside <= ahead;
            var score = ahead + (2f * aside);
            if ((inCone && !bestInCone) || (inCone == bestInCone && score < bestScore))
            {
                best = candidate;
                bestInCone = inCone;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>
    /// True when a press at the widget's centre would reach it: the keyboard goes only where the
    /// pointer could, never to a widget under a panel drawn over it. The frame's targets are
    /// searched from the top down, so the search ends at the first one there.
    /// </summary>
    private bool Reachable(UiSelectable selectable)
    {
        if (scrolledOut.Contains(selectable))
        {
            return true;
        }
        var centre = ScreenCentre(selectable);
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (targetCoversAll[i] || targets[i].ContainsScreenPoint(centre))
            {
                return SelectableAt(targets[i]) == selectable;
            }
        }
        return false;
    }

    private static Vector2 ScreenCentre(UiSelectable selectable)
    {
        if (selectable.Rect is not { } rect)
        {
            return Vector2.Zero;
        }
        var centre = rect.transform.TransformPoint(new Vector3(rect.rect.Center, 0f));
        return new Vector2(centre.X, centre.Y);
    }

    private bool InScope(UiSelectable selectable, UiPopup? scope)
    {
        var index = selectables.IndexOf(selectable);
        return index >= 0 && selectableScopes[index] == scope;
    }

    /// <summary>The next usable widget after the focused one within the scope, wrapping around.</summary>
    private UiSelectable? NextFocus(UiPopup? scope, bool backwards)
    {
        var count = selectables.Count;
        if (count == 0)
        {
            return null;
        }
        var start = Focused is null ? -1 : selectables.IndexOf(Focused);
        if (start < 0 && backwards)
        {
            start = 0;
        }
        for (var step = 1; step <= count; step++)
        {
            var index = backwards ? (((start - step) % count) + count) % count : (start + step) % count;
            if (selectableScopes[index] == scope && selectables[index].CanInteract && Reachable(selectables[index]))
            {
                return selectables[index];
            }
        }
        return null;
    }

    private static Vector2 LocalPoint(UiSelectable selectable, Vector2 pointer) =>
        selectable.Rect?.ScreenToLocal(pointer) ?? Vector2.Zero;

    private static int CompareCanvasOrder(UiCanvas x, UiCanvas y)
    {
        var byOrder = x.sortingOrder.CompareTo(y.sortingOrder);
        return byOrder != 0 ? byOrder : x.InstanceId.CompareTo(y.InstanceId);
    }
}
