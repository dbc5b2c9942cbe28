/*
 * Moves the main camera after the frame's updates, holding the grabbed world point in `Origin` for
 * as long as `Drag` is set.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>A grab-and-drag view: the grabbed world point stays under the pointer; the secondary button resets the view.</summary>
public sealed class CameraDrag : Component
{
    public Vector3 ResetCamera;
    public Vector3 Origin;
    public Vector3 Diference;
    public bool Drag;

    protected override void Start()
    {
        var main = Camera.main;
        if (main is not null)
        {
            ResetCamera = main.transform.position;
        }
    }

    protected override void LateUpdate()
    {
        var main = Camera.main;
        if (main is null)
        {
            return;
        }
        if (Input.GetMouseButton(0))
        {
            var pointer = main.ScreenToWorldPoint(Input.mousePosition);
            Diference = pointer - main.transform.position;
            if (!Drag)
            {
                Drag = true;
                Origin = pointer;
            }
            // Shifts the camera by `Origin` minus pointer: grabbed at x 2, camera at 0, pointer
            // now at 3, it goes to -1 and the pointer reads 2 again.
            main.transform.position = Origin - Diference;
        }
        else
        {
            Drag = false;
        }
        // Runs after the drag, so the reset wins while both buttons are held.
        if (Input.GetMouseButton(1))
        {
            main.transform.position = ResetCamera;
        }
    }
}
