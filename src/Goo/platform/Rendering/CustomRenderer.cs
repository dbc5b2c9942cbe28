namespace Goo.Platform;

/// <summary>
/// Art drawn in code. Subclasses draw in <see cref="Draw"/> every frame they are live:
/// in world space (in the object's local space unless <see cref="useWorldSpace"/>) ordered by z
/// with the other world renderers, or, with <see cref="screenSpace"/>, in screen pixels
/// (origin bottom-left, y up) over the world, ordered by sorting order then creation.
/// </summary>
public abstract class CustomRenderer : Renderer
{
    /// <summary>Draw in screen pixels after the world (for UI); the transform is not applied.</summary>
    public bool screenSpace;

    /// <summary>For world drawing: coordinates are world points instead of the object's local space.</summary>
    public bool useWorldSpace;

    /// <summary>
    /// How far from the object's origin (in local units) the art reaches, so that a frame whose
    /// view it lies wholly outside can skip it; 0 draws it always. Only art in local space is left out.
    /// </summary>
    public float cullRadius;

    internal override bool InScreenSpace => screenSpace;

    protected abstract void Draw(DrawContext context);

    internal override bool OutsideView(in ViewBox view) =>
        cullRadius > 0f && !screenSpace && !useWorldSpace && !view.Touches(transform.Position2D, cullRadius * LargestScale);

    /// <summary>
    /// Draws <paramref name="member"/>, a renderer this one draws in its own pass (its
    /// <see cref="Renderer.drawnInBatch"/> set), as the frame would draw it on its own: left out
    /// when wholly outside the view, in its own space, and a failure costs only its own drawing.
    /// </summary>
    protected static void DrawMember(CustomRenderer member, DrawContext context)
    {
        ArgumentNullException.ThrowIfNull(member);
        ArgumentNullException.ThrowIfNull(context);
        // The frame's own steps for one renderer, without the virtual calls: a batch runs them thousands of times.
        if (member.cullRadius > 0f && !member.screenSpace && !member.useWorldSpace && context.HasView
            && !context.View.Touches(member.OwnTransform.Position2D, member.cullRadius * member.LargestScale))
        {
            return;
        }
        context.Restart();
        try
        {
            if (!member.screenSpace && !member.useWorldSpace)
            {
                context.EnterObjectSpace(member.OwnTransform);
            }
            member.Draw(context);
        }
        catch (Exception e)
        {
            context.Failed(member, e);
        }
    }

    internal override void Render(DrawContext context)
    {
        if (!screenSpace && !useWorldSpace)
        {
            context.EnterObjectSpace(transform);
        }
        Draw(context);
    }
}
