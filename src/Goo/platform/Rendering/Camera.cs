using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// An orthographic camera looking down +z at the x–y plane. Its position is its object's
/// position; it shows <see cref="orthographicSize"/> world units above and below its centre.
/// Screen points are in pixels with the origin at the bottom-left corner and y up; their z is
/// the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;

    public Color backgroundColor = new(0.12f, 0.16f, 0.24f);

    /// <summary>The live camera tagged "MainCamera", else the first live camera, else none.</summary>
    public static Camera? main => Engine.Current.Drawing.MainCamera;

    public int pixelWidth => Screen.width;

    public int pixelHeight => Screen.height;

    /// <summary>Width over height of the current screen.</summary>
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>World units covered by one screen pixel.</summary>
    public float UnitsPerPixel => pixelHeight > 0 ? 2f * orthographicSize / pixelHeight : 0f;

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var unitsPerPixel = UnitsPerPixel;
        var centre = transform.position;
        return new Vector3(
            centre.X + ((screenPoint.X - (pixelWidth * 0.5f)) * unitsPerPixel),
            centre.Y + ((screenPoint.Y - (pixelHeight * 0.5f)) * unitsPerPixel),
            centre.Z + screenPoint.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var unitsPerPixel = UnitsPerPixel;
        var centre = transform.position;
        if (unitsPerPixel <= 0f)
        {
            return new Vector3(pixelWidth * 0.5f, pixelHeight * 0.5f, worldPoint.Z - centre.Z);
        }
        return new Vector3(
            ((worldPoint.X - centre.X) / unitsPerPixel) + (pixelWidth * 0.5f),
            ((worldPoint.Y - centre.Y) / unitsPerPixel) + (pixelHeight * 0.5f),
            worldPoint.Z - centre.Z);
    }

    /// <summary>The map from world x–y to window pixels (origin top-left, y down) used for drawing.</summary>
    internal Matrix3x2 WorldToPixels()
    {
        var pixelsPerUnit = orthographicSize > 0f ? pixelHeight / (2f * orthographicSize) : 0f;
        var centre = transform.position;
        return new Matrix3x2(
            pixelsPerUnit, 0f,
            0f, -pixelsPerUnit,
            (-centre.X * pixelsPerUnit) + (pixelWidth * 0.5f),
            (centre.Y * pixelsPerUnit) + (pixelHeight * 0.5f));
    }

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            Engine.Current.Drawing.Add(this);
        }
        else
        {
            Engine.Current.Drawing.Remove(this);
        }
    }
}
