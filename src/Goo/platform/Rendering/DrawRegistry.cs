namespace Goo.Platform;

/// <summary>The live cameras and renderers of one engine, and the draw order of a frame.</summary>
internal sealed class DrawRegistry
{
    private const string MainCameraTag = "MainCamera";

    // A cached delegate: sorting with it allocates nothing per frame.
    private static readonly Comparison<Renderer> DrawOrder = CompareDrawOrder;

    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Renderer> ordered = new();

    /// <summary>The first live camera tagged "MainCamera", else the first live camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].CompareTag(MainCameraTag))
                {
                    return cameras[i];
                }
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    public void Add(Camera camera) => cameras.Add(camera);

    public void Remove(Camera camera) => cameras.Remove(camera);

    public void Add(Renderer renderer) => renderers.Add(renderer);

    public void Remove(Renderer renderer) => renderers.Remove(renderer);

    /// <summary>Every live renderer in the order it is drawn: world back to front, then screen.</summary>
    public List<Renderer> InDrawOrder()
    {
        ordered.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            r.SortDepth = r.InScreenSpace ? 0f : r.transform.position.Z;
            ordered.Add(r);
        }
        ordered.Sort(DrawOrder);
        return ordered;
    }

    private static int CompareDrawOrder(Renderer x, Renderer y)
    {
        if (x.InScreenSpace != y.InScreenSpace)
        {
            return x.InScreenSpace ? 1 : -1;
        }
        var byDepth = y.SortDepth.CompareTo(x.SortDepth);
        if (byDepth != 0)
        {
            return byDepth;
        }
        var byOrder = x.sortingOrder.CompareTo(y.sortingOrder);
        return byOrder != 0 ? byOrder : x.InstanceId.CompareTo(y.InstanceId);
    }
}
