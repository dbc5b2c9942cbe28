using System.Numerics;
using Goo.Platform;

namespace Goo.Flow;

/// <summary>
/// Keeps the level's hint band off what the player must see at the start: the balls the level
/// starts with and the goal's mouth. Once the band has been laid out and the camera has settled on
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
    public float clearance;

    /// <summary>The highest the band goes, just under the title: its centre below the top edge of the canvas, in canvas units.</summary>
    public float topOffset;

    private readonly List<Vector2> keepClear = new();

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

    /// <summary>The screen points of the starting balls and the goal that are on screen.</summary>
    private void CollectKeepClear(Camera cam)
    {
        keepClear.Clear();
        var screen = new UiBox(Vector2.Zero, new Vector2(cam.pixelWidth, cam.pixelHeight));
        foreach (var target in startingBalls.Append(goal))
        {
            if (Exists(target) && target.activeInHierarchy)
            {
                var at = cam.WorldToScreenPoint(target.transform.position);
                var point = new Vector2(at.X, at.Y);
                if (screen.Contains(point))
                {
                    keepClear.Add(point);
                }
            }
        }
    }

    /// <summary>How far the nearest point to keep clear lies outside the box, in pixels; 0 when one is inside.</summary>
    private float Room(UiBox box)
    {
        var room = float.MaxValue;
        foreach (var point in keepClear)
        {
            var outside = Vector2.Max(Vector2.Zero, Vector2.Abs(point - box.Center) - (box.Size * 0.5f));
            room = MathF.Min(room, outside.Length());
        }
        return room;
    }
}
