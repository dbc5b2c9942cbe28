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

    /// <summary>Screen renderers draw in pixels over the world; world renderers through the main camera.</summary>
    internal virtual bool InScreenSpace => false;

    /// <summary>The world z taken just before sorting, so the sort reads each transform once.</summary>
    internal float SortDepth { get; set; }

    internal abstract void Render(DrawContext context);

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
