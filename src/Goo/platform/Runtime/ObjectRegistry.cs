/*
 * Keeps objects in one list in the order they were added and answers lookups by walking it from
 * the front, so the first match is the earliest added. Removal takes two steps: MarkRemoved only
 * sets a flag, and a later Compact drops the destroyed entries. Until then Count and All still
 * include them, while the lookups skip them.
 */
namespace Goo.Platform;

/// <summary>Every live game object in creation order, for lookups by name and tag and for scene unloads.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<GameObject> objects = new();
    private bool holes;

    public int Count => objects.Count;

    public IReadOnlyList<GameObject> All => objects;

    public void Add(GameObject target) => objects.Add(target);

    /// <summary>Drops destroyed objects; called at the end of the frame.</summary>
    public void Compact()
    {
        if (holes)
        {
            // RemoveAll keeps the order of the objects that stay, so lookups by a shared name or
            // tag still favour the earliest.
            objects.RemoveAll(static o => o.Destroyed);
            holes = false;
        }
    }

    public void MarkRemoved() => holes = true;

    public GameObject? Find(string name)
    {
        foreach (var o in objects)
        {
            if (!o.Destroyed && o.activeInHierarchy && o.name == name)
            {
                return o;
            }
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
        {
            if (!o.Destroyed && o.activeInHierarchy && o.tag == tag)
            {
                return o;
            }
        }
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var o in objects)
        {
            if (!o.Destroyed && o.activeInHierarchy && o.tag == tag)
            {
                found.Add(o);
            }
        }
        return found.ToArray();
    }
}
