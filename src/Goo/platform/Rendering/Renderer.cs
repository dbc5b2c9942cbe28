namespace Goo.Platform;

/// <summary>
/// Base of everything that draws. A renderer is drawn while it is live (enabled on an active
/// object). World renderers are drawn back to front: larger z first, then lower
/// <see cref="sortingOrder"/>, then older objects first. Screen renderers come after the world,
/// by sorting order, then creation order.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Within one z, higher orders are drawn later (on top).</summary>
    public int sortingOrder;

    private bool inBatch;
    private bool listed;
    private Transform? ownTransform;

    /// <summary>
    /// Set while another renderer draws this one within its own pass (see
    /// <see cref="CustomRenderer"/>'s DrawMember): it then takes no place of its own in the
    /// frame's order, which is what makes a pass over thousands of pieces cheap.
    /// </summary>
    public bool drawnInBatch
    {
        get => inBatch;
        set
        {
            inBatch = value;
            Relist(Live);
        }
    }

    /// <summary>Screen renderers draw in pixels over the world; world renderers through the main camera.</summary>
    internal virtual bool InScreenSpace => false;

    /// <summary>The world z taken just before sorting, so the sort reads each transform once.</summary>
    internal float SortDepth { get; set; }

    /// <summary><see cref="InScreenSpace"/> taken just before sorting, so the sort's comparisons read a field.</summary>
    internal bool SortScreen { get; set; }

    internal abstract void Render(DrawContext context);

    /// <summary>Whether the renderer draws nothing inside the camera's view, so the frame can leave it out; false when it cannot tell.</summary>
    internal virtual bool OutsideView(in ViewBox view) => false;

    /// <summary>The largest of the object's world scale factors, for bounds drawn in its local space.</summary>
    internal float LargestScale
    {
        get
        {
            var scale = OwnTransform.lossyScale;
            return MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    internal System.Numerics.Vector2 Position2D => OwnTransform.Position2D;

    /// <summary>The object's transform, held here: a pass over thousands of renderers then skips a load of each object.</summary>
    protected internal Transform OwnTransform => ownTransform ??= transform;

    internal override void OnLiveChanged(bool live) => Relist(live);

    /// <summary>Whether the renderer has anything of its own to draw; one that has not stays out of the frame's list.</summary>
    protected virtual bool ShowsAnything => true;

    /// <summary>Takes the renderer into the frame's list or out of it after something <see cref="ShowsAnything"/> reads changed.</summary>
    protected void Relist() => Relist(Live);

    private void Relist(bool live) => List(live && !inBatch && ShowsAnything);

    private void List(bool drawn)
    {
        if (drawn == listed)
        {
            return;
        }
        listed = drawn;
        if (drawn)
        {
            Engine.Current.Drawing.Add(this);
        }
        else
        {
            Engine.Current.Drawing.Remove(this);
        }
    }
}
