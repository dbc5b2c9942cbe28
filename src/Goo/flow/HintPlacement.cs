using System.Numerics;
using Goo.Platform;

namespace Goo.Flow;

/// <summary>
/// Keeps the level's hint band off what the player must see at the start: the balls the level
/// starts with, the goal's mouth and the gears and spikes in the way. Once the band has been laid out and the camera has settled on
/// the first frame, the band stays along the bottom if it is clear of them by
/// <see cref="clearance"/>; otherwise it moves to the height, between there and the title, with the
/// most room around it. It is decided once, so the band never jumps while the player pans.
/// </summary>
public sealed class HintPlacement : Component
{
    /// <summary>Steps per band height in which the heights are tried.</summary>
    private const int StepsPerBand = 4;

    /// <summary>What the band must not cover, and the room to keep around each, in world units.</summary>
    public IReadOnlyList<GameObject> startingBalls = [];
    public GameObject? goal;
    public IReadOnlyList<Hurdle> hurdles = [];
    public float clearance;

    /// <summary>The highest the band goes, just under the title: its centre below the top edge of the canvas, in canvas units.</summary>
    public float topOffset;

    private readonly List<UiBox> keepClear = new();

    /// <summary>A hurdle and its size in world units before its rotation.</summary>
    public readonly record struct Hurdle(GameObject Body, Vector2 Size);

    protected override void LateUpdate()
    {
        var rect = GetComponent<UiRect>();
        var cam = Camera.main;
        if (rect is null || cam is null || cam.UnitsPerPixel <= 0f)
        {
            enabled = false;
            return;
        }
        if (rect.size.Y <= 0f)
        {
            return;
        }
        enabled = false;
        var min = transform.TransformPoint(new Vector3(rect.rect.Min, 0f));
        var max = transform.TransformPoint(new Vector3(rect.rect.Max, 0f));
        var band = new UiBox(new Vector2(min.X, min.Y), new Vector2(max.X - min.X, max.Y - min.Y));
        CollectKeepClear(cam);
        if (Room(band) >= clearance / cam.UnitsPerPixel)
        {
            return;
        }
        var canvasScale = band.Height / rect.size.Y;
        var highest = cam.pixelHeight - (topOffset * canvasScale);
        var step = band.Height / StepsPerBand;
        var bestCentre = band.Center.Y;
        var bestRoom = Room(band);
        for (var centre = band.Center.Y + step; centre <= highest; centre += step)
        {
            var room = Room(band with { Min = new Vector2(band.Min.X, centre - (band.Height * 0.5f)) });
            if (room > bestRoom)
            {
                (bestCentre, bestRoom) = (centre, room);
            }
        }
        if (bestCentre != band.Center.Y)
        {
            rect.Place(UiAnchors.Bottom, new Vector2(0f, bestCentre / canvasScale), rect.sizeDelta);
        }
    }

    /// <summary>The screen boxes of the starting balls and the goal (points) and of the hurdles that are on screen.</summary>
    private void CollectKeepClear(Camera cam)
    {
        keepClear.Clear();
        var screen = new UiBox(Vector2.Zero, new Vector2(cam.pixelWidth, cam.pixelHeight));
        foreach (var target in startingBalls.Append(goal))
        {
            if (Exists(target) && target.activeInHierarchy)
            {
                var at = ScreenPoint(cam, target.transform.position);
                if (screen.Contains(at))
                {
                    keepClear.Add(new UiBox(at, Vector2.Zero));
                }
            }
        }
        foreach (var (body, size) in hurdles)
        {
            if (Exists(body) && body.activeInHierarchy)
            {
                var box = ScreenBounds(cam, body.transform, size);
                if (Gap(box, screen) == 0f)
                {
                    keepClear.Add(box);
                }
            }
        }
    }

    /// <summary>How far the nearest thing to keep clear lies outside the box, in pixels; 0 when one overlaps it.</summary>
    private float Room(UiBox box)
    {
        var room = float.MaxValue;
        foreach (var target in keepClear)
        {
            room = MathF.Min(room, Gap(box, target));
        }
        return room;
    }

    private static float Gap(UiBox a, UiBox b) =>
        Vector2.Max(Vector2.Zero, Vector2.Abs(a.Center - b.Center) - ((a.Size + b.Size) * 0.5f)).Length();

    /// <summary>The screen box around a rotated rectangle of the world.</summary>
    private static UiBox ScreenBounds(Camera cam, Transform body, Vector2 size)
    {
        var angle = body.eulerAngles.Z * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(angle);
        var half = new Vector2(
            (MathF.Abs(cos) * size.X * 0.5f) + (MathF.Abs(sin) * size.Y * 0.5f),
            (MathF.Abs(sin) * size.X * 0.5f) + (MathF.Abs(cos) * size.Y * 0.5f));
        var centre = ScreenPoint(cam, body.position);
        var halfOnScreen = half / cam.UnitsPerPixel;
        return new UiBox(centre - halfOnScreen, halfOnScreen * 2f);
    }

    private static Vector2 ScreenPoint(Camera cam, Vector3 world)
    {
        var at = cam.WorldToScreenPoint(world);
        return new Vector2(at.X, at.Y);
    }
}
