using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>Sets the drawing order of an object's picture at start.</summary>
public sealed class Props : Component
{
    public Renderer? meshRenderer;
    public int layerNumber;

    protected override void Start()
    {
        meshRenderer = GetComponent<Renderer>();
        if (meshRenderer is not null)
        {
            meshRenderer.sortingOrder = layerNumber;
        }
    }
}
