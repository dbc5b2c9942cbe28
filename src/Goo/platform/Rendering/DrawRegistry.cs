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
    private bool membershipChanged;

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

    public void Add(Renderer renderer)
    {
        renderers.Add(renderer);
        membershipChanged = true;
    }

    public void Remove(Renderer renderer)
    {
        renderers.Remove(renderer);
        membershipChanged = true;
    }

    /// <summary>
    /// Every live renderer in the order it is drawn: world back to front, then screen. The order
    /// is kept from frame to frame: after a change of who draws it is sorted afresh, otherwise
    /// only what moved in depth or order is carried to its place.
    /// </summary>
    public List<Renderer> InDrawOrder()
    {
        if (membershipChanged)
        {
            membershipChanged = false;
            ordered.Clear();
            ordered.AddRange(renderers);
            TakeDepths();
            ordered.Sort(DrawOrder);
            return ordered;
        }
        TakeDepths();
        for (var i = 1; i < ordered.Count; i++)
        {
            var item = ordered[i];
            var j = i - 1;
            if (CompareDrawOrder(ordered[j], item) <= 0)
            {
                continue;
            }
            while (j >= 0 && CompareDrawOrder(ordered[j], item) > 0)
            {
                ordered[j + 1] = ordered[j];
                j--;
            }
            ordered[j + 1] = item;
        }
        return ordered;
    }

    private void TakeDepths()
    {
        for (var i = 0; i < ordered.Count; i++)
        {
            var r = ordered[i];
            r.SortScreen = r.InScreenSpace;
            r.SortDepth = r.SortScreen ? 0f : r.transform.WorldZ;
        }
    }

    private static int CompareDrawOrder(Renderer x, Renderer y)
    {
        if (x.SortScreen != y.SortScreen)
        {
            return x.SortScreen ? 1 : -1;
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
