using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// The running engine's input for game code. Button 0 is the primary pointer (left mouse button
/// or the first touch), 1 the secondary, 2 the middle button.
/// </summary>
public static class Input
{
    /// <summary>
    /// World units per axis unit: moving a camera by axis × −0.06 keeps the world point under
    /// the pointer, the behaviour a pan speed of −0.06 expects.
    /// </summary>
    public const float PointerAxisUnit = 0.06f;

    /// <summary>Orthographic size assumed for the axes while no camera is live.</summary>
    private const float FallbackOrthographicSize = 5f;

    private static InputState State => Engine.Current.Input;

    /// <summary>The pointer in screen pixels, origin bottom-left, z = 0.</summary>
    public static Vector3 mousePosition => new(State.PointerPosition, 0f);

    public static Vector2 mouseScrollDelta => State.ScrollDelta;

    public static int touchCount => State.TouchCount;

    public static bool multiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }

    /// <summary>Printable text typed this frame.</summary>
    public static string inputString => State.TypedText;

    /// <summary>Files dropped on the window this frame.</summary>
    public static IReadOnlyList<string> droppedFiles => State.DroppedFiles;

    public static bool anyKeyDown => State.AnyKeyDown;

    public static bool GetMouseButton(int button) => State.GetButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetButtonUp(button);

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>"Mouse X" and "Mouse Y": this frame's pointer movement in world units of the main camera ÷ <see cref="PointerAxisUnit"/>.</summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Mouse X" => State.PointerDelta.X * UnitsPerPixel() / PointerAxisUnit,
        "Mouse Y" => State.PointerDelta.Y * UnitsPerPixel() / PointerAxisUnit,
        _ => throw new ArgumentException($"input axis '{axisName}' is not set up; the axes are \"Mouse X\" and \"Mouse Y\"", nameof(axisName)),
    };

    private static float UnitsPerPixel()
    {
        var camera = Camera.main;
        if (camera is not null)
        {
            return camera.UnitsPerPixel;
        }
        var height = Screen.height;
        return height > 0 ? 2f * FallbackOrthographicSize / height : 0f;
    }
}
