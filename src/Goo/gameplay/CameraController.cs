using System.Numerics;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>Owns the level's pointer: picks balls, lets them go, pans, clamps and edge-scrolls the camera.</summary>
public sealed class CameraController : Component
{
    /// <summary>
    /// A press picks the first pickable ball (loose or movable joined) the query finds whose
    /// collider lies within <see cref="PickRadius"/> of the pointer. Only if there is none, the
    /// nearest pickable ball within <see cref="ForgivingPickRadius"/> is picked: a ball is 0.5
    /// across, so a press up to 0.85 from its centre picks it. Only a press with no pickable ball
    /// that near pans the camera.
    /// </summary>
    public const float PickRadius = 0.5f;

    public const float ForgivingPickRadius = 0.6f;

    private readonly Collider2D[] hits = new Collider2D[128];

    /// <summary>What a pick looks among: everything but the struts, which no press picks and which the physics layer then need not bring up to date every frame.</summary>
    private int pickMask = Physics2D.DefaultRaycastLayers;

    public Camera? cam;
    public int layerMask;
    public bool panningEnabled = true;
    /// <summary>View movement in world units per unit of the "Mouse X"/"Mouse Y" axes; negative, so the world under the pointer follows it.</summary>
    public float panSpeed = -0.06f;
    public bool clampCamera = true;
    /// <summary>Highest the view's centre goes, in world units (as are the other three limits).</summary>
    public float cameraMaxY = 50f;
    public float cameraMinY = -50f;
    public float cameraMaxX = 50f;
    public float cameraMinX = -50f;
    /// <summary>Width in pixels of the band along the left and right screen edges where a held ball scrolls the view.</summary>
    public float boundX = 40f;
    /// <summary>Height in pixels of the band along the bottom and top screen edges where a held ball scrolls the view.</summary>
    public float boundY = 40f;
    /// <summary>How far the view scrolls toward a held ball in an edge band, in world units per frame.</summary>
    public float translateSpeed = 0.05f;
    public bool canDrag;
    public GameObject? selectedPoint;
    public PointMovement? pointMovement;
    /// <summary>The screen's size in pixels when the level was built, against which the edge bands are measured.</summary>
    public float screenWidth = Screen.width;
    public float screenHeight = Screen.height;

    /// <summary>Closest the wheel zooms in, as a share of the level's own view size.</summary>
    public float zoomInLimit = 0.6f;

    /// <summary>Farthest the wheel zooms out, as a share of the level's own view size.</summary>
    public float zoomOutLimit = 1.5f;

    /// <summary>View size change per wheel notch (a notch in shrinks the view by this share).</summary>
    public float zoomStep = 0.1f;

    private float startSize;
    private int grabButton = -1;
    private Vector3 grabbed;

    protected override void Start()
    {
        cam ??= Camera.main;
        Input.multiTouchEnabled = false;
        startSize = cam?.orthographicSize ?? 0f;
        var strutLayer = GooLayers.Layer(GooLayers.Line);
        if (strutLayer >= 0)
        {
            pickMask &= ~(1 << strutLayer);
        }
    }

    protected override void Update()
    {
        var manager = GameManager.GM;
        if (!Exists(manager) || manager.gameState != GameManager.GameState.Started)
        {
            PickHover.Current = null;
            return;
        }
        if (panningEnabled)
        {
            panControl();
            GrabPan();
        }
        WheelZoom();
        if (clampCamera)
        {
            cameraClamp();
        }
        if (Input.GetMouseButtonUp(0) && pointMovement is not null)
        {
            pointMovement.OnMouseUp_();
            pointMovement = null;
        }
        PickHover.Current = pointMovement is null && cam is not null && !Input.GetMouseButton(0)
            ? PickableAt(cam.ScreenToWorldPoint(Input.mousePosition))?.point
            : null;
    }

    protected override void OnDisable()
    {
        PickHover.Current = null;
        grabButton = -1;
    }

    /// <summary>
    /// The wheel zooms the view in and out about the pointer: the world point under it stays
    /// there. The view size stays between the two limits of the level's own; the bounds then
    /// clamp the centre as for any pan.
    /// </summary>
    private void WheelZoom()
    {
        var notches = Input.mouseScrollDelta.Y;
        if (notches == 0f || cam is null || startSize <= 0f || UiSystem.Current.IsPointerOverUI)
        {
            return;
        }
        var size = Math.Clamp(cam.orthographicSize * MathF.Pow(1f - zoomStep, notches), startSize * zoomInLimit, startSize * zoomOutLimit);
        if (size == cam.orthographicSize)
        {
            return;
        }
        var pointer = Input.mousePosition;
        var before = cam.ScreenToWorldPoint(pointer);
        cam.orthographicSize = size;
        var after = cam.ScreenToWorldPoint(pointer);
        var shift = before - after;
        transform.position += new Vector3(shift.X, shift.Y, 0f);
    }

    /// <summary>
    /// A drag with the secondary or middle button pans the view whatever lies under the pointer:
    /// the world point grabbed stays under it. A press over the UI is the UI's.
    /// </summary>
    private void GrabPan()
    {
        if (cam is null)
        {
            return;
        }
        if (grabButton >= 0 && !Input.GetMouseButton(grabButton))
        {
            grabButton = -1;
        }
        if (grabButton < 0)
        {
            for (var button = 1; button <= 2; button++)
            {
                if (Input.GetMouseButtonDown(button) && !UiSystem.Current.IsPointerOverUI)
                {
                    grabButton = button;
                    grabbed = cam.ScreenToWorldPoint(Input.mousePosition);
                    return;
                }
            }
            return;
        }
        var under = cam.ScreenToWorldPoint(Input.mousePosition);
        transform.position += new Vector3(grabbed.X - under.X, grabbed.Y - under.Y, 0f);
    }

    public void panControl()
    {
        var ax = Input.GetAxis("Mouse X");
        var ay = Input.GetAxis("Mouse Y");
        var started = GameManager.GM?.gameState == GameManager.GameState.Started;
        if (Input.GetMouseButtonDown(0) && started)
        {
            canDrag = CastRay();
        }
        else if (Input.GetMouseButton(0) && canDrag)
        {
            MoveInOwnFrame(new Vector3(ax * panSpeed, ay * panSpeed, 0f));
        }
        // Not an else: a click that came and went inside one frame lets go of what it picked at once.
        if (Input.GetMouseButtonUp(0) && started)
        {
            selectedPoint = null;
        }
        if (selectedPoint is not null)
        {
            TranslateOnScreenBound();
        }
    }

    /// <summary>Picks a ball under the pointer; true when none was picked, so the drag may pan.</summary>
    public bool CastRay()
    {
        if (cam is null)
        {
            return true;
        }
        selectedPoint = null;
        var world = cam.ScreenToWorldPoint(Input.mousePosition);
        pointMovement = PickableAt(world);
        if (pointMovement is null)
        {
            SayWhyAMovableBallStays(world);
            return true;
        }
        selectedPoint = pointMovement.gameObject;
        pointMovement.OnMouseDown_();
        return false;
    }

    /// <summary>The ball a press at <paramref name="world"/> picks, or none.</summary>
    private PointMovement? PickableAt(Vector3 world)
    {
        var at = new Vector2(world.X, world.Y);
        var count = Physics2D.OverlapCircleNonAlloc(at, PickRadius, hits, pickMask);
        for (var i = 0; i < count; i++)
        {
            if (Pickable(hits[i]) is { } first)
            {
                return first;
            }
        }
        count = Physics2D.OverlapCircleNonAlloc(at, ForgivingPickRadius, hits, pickMask);
        PointMovement? nearest = null;
        var nearestDistance = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            if (Pickable(hits[i]) is not { } candidate)
            {
                continue;
            }
            var p = candidate.transform.position;
            var distance = Vector2.DistanceSquared(at, new Vector2(p.X, p.Y));
            if (distance < nearestDistance)
            {
                nearest = candidate;
                nearestDistance = distance;
            }
        }
        return nearest;
    }

    private static PointMovement? Pickable(Collider2D hit)
    {
        var movement = hit.GetComponent<PointMovement>();
        return movement?.point is { CanBePicked: true } ? movement : null;
    }

    /// <summary>A press on a movable joined ball that must stay says why on the level's cue, rather than only panning.</summary>
    private void SayWhyAMovableBallStays(Vector3 world)
    {
        var count = Physics2D.OverlapCircleNonAlloc(new Vector2(world.X, world.Y), PickRadius, hits, pickMask);
        for (var i = 0; i < count; i++)
        {
            if (hits[i].GetComponent<Point>() is { pointState: Point.PointState.MoveableJoint, lineManager: { } lines } && lines.StayReason() is { } reason)
            {
                LevelCue.ShowIfAlive(reason);
                return;
            }
        }
    }

    public void cameraClamp()
    {
        var p = transform.position;
        p.X = p.X < cameraMinX ? cameraMinX : p.X > cameraMaxX ? cameraMaxX : p.X;
        p.Y = p.Y < cameraMinY ? cameraMinY : p.Y > cameraMaxY ? cameraMaxY : p.Y;
        transform.position = p;
    }

    public void TranslateOnScreenBound()
    {
        if (cam is null || selectedPoint is null)
        {
            return;
        }
        var s = cam.WorldToScreenPoint(selectedPoint.transform.position);
        if (s.X < boundX)
        {
            MoveInOwnFrame(new Vector3(-translateSpeed, 0f, 0f));
        }
        else if (s.X > screenWidth - boundX)
        {
            MoveInOwnFrame(new Vector3(translateSpeed, 0f, 0f));
        }
        if (s.Y < boundY)
        {
            MoveInOwnFrame(new Vector3(0f, -translateSpeed, 0f));
        }
        else if (s.Y > screenHeight - boundY)
        {
            MoveInOwnFrame(new Vector3(0f, translateSpeed, 0f));
        }
    }

    private void MoveInOwnFrame(Vector3 delta) => transform.position += transform.TransformDirection(delta);
}
