using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>Fits the orthographic view to the screen's aspect ratio, keeping the start view's width or height.</summary>
public sealed class cameraZoomController : Component
{
    public bool maintainWidth = true;
    /// <summary>1 shifts a refitted view so the start view's top edge (its right edge when the height is kept) stays in place; 0 keeps the centre.</summary>
    public int adaptPosition;
    public Vector3 cameraPos;
    /// <summary>The start view's half height, in world units.</summary>
    public float defaultHeight;
    public float defaultAspectRatio;
    /// <summary>The start view's half width, in world units.</summary>
    public float defaultWidth = 5f;

    protected override void Start()
    {
        var main = Camera.main;
        if (main is null)
        {
            return;
        }
        cameraPos = main.transform.position;
        defaultAspectRatio = main.aspect;
        defaultHeight = main.orthographicSize;
        defaultWidth = defaultAspectRatio * defaultHeight;
    }

    protected override void Update()
    {
        var main = Camera.main;
        if (main is null)
        {
            return;
        }
        if (maintainWidth)
        {
            main.orthographicSize = defaultWidth / main.aspect;
            main.transform.position = new Vector3(cameraPos.X, cameraPos.Y + ((defaultHeight - main.orthographicSize) * adaptPosition), cameraPos.Z - 10f);
        }
        else
        {
            var size = main.orthographicSize;
            main.transform.position = new Vector3(cameraPos.X + (((defaultAspectRatio * size) - (main.aspect * size)) * adaptPosition), cameraPos.Y, cameraPos.Z - 10f);
        }
    }
}
