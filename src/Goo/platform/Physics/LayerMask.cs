namespace Goo.Platform;

/// <summary>
/// A set of layers as a 32-bit mask, and the names of the 32 layers. Layers 0..5 carry the
/// built-in names; the game names the others once at start-up with <see cref="SetLayerName"/>.
/// Names are shared by every engine in the process, like any project setting.
/// </summary>
public struct LayerMask
{
    public const int LayerCount = 32;

    /// <summary>Layers below this carry built-in names that cannot change.</summary>
    public const int FirstUserLayer = 6;

    private static readonly string[] Names = CreateNames();

    public int value;

    public LayerMask(int value)
    {
        this.value = value;
    }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var layerName in layerNames)
        {
            var layer = NameToLayer(layerName);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }

    /// <summary>The layer with this name, or −1.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName))
        {
            return -1;
        }
        for (var i = 0; i < LayerCount; i++)
        {
            if (Names[i] == layerName)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? Names[layer] : "";

    /// <summary>Names a game layer (6..31). A name may belong to one layer only; "" clears it.</summary>
    public static void SetLayerName(int layer, string layerName)
    {
        if (layer is < FirstUserLayer or >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"game layers are {FirstUserLayer}..{LayerCount - 1}");
        }
        ArgumentNullException.ThrowIfNull(layerName);
        var holder = NameToLayer(layerName);
        if (holder >= 0 && holder != layer)
        {
            throw new ArgumentException($"layer name '{layerName}' already belongs to layer {holder}", nameof(layerName));
        }
        Names[layer] = layerName;
    }

    private static string[] CreateNames()
    {
        var names = new string[LayerCount];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
