/*
 * Ties a transform and a list of components into one object that registers itself with the current
 * engine, so an engine must exist before one is built. Activity is held twice: as the object's own
 * flag, and as activeInHierarchy, the cached result of that flag and the parent's, which
 * RefreshActiveInHierarchy pushes down the tree. Component lookups walk the list or the transform
 * tree and pass over destroyed components. Destruction is driven by Engine, which tears the
 * components down before it marks the object destroyed.
 */
namespace Goo.Platform;

/// <summary>A scene object: name, tag, layer, active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelfFlag = true;
    private int layerValue;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
        activeInHierarchy = true;
        Engine.Current.Objects.Add(this);
    }

    public string tag = Untagged;

    public Transform transform { get; }

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy { get; private set; }

    /// <summary>Set by <see cref="DontDestroyOnLoad"/>: the object's root survives scene loads.</summary>
    internal bool SurvivesSceneLoads { get; set; }

    internal IReadOnlyList<Component> Components => components;

    public int layer
    {
        get => layerValue;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            }
            // Setting the same layer again returns here, so components hear only of real changes.
            if (layerValue == value)
            {
                return;
            }
            layerValue = value;
            for (var i = 0; i < components.Count; i++)
            {
                components[i].OnLayerChanged();
            }
        }
    }

    public bool CompareTag(string value) => tag == value;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T { gameObject = this };
        component.name = name;
        components.Add(component);
        // The owner, the name and the list entry are in place before this call, so whatever it
        // triggers can already find the component through GetComponent.
        component.RefreshLive();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].Destroyed)
            {
                return match;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On a miss the out value is null although its type says otherwise, so callers must check
        // the result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// subtree into one list; a caller reusing a list must empty it.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].Destroyed)
            {
                results.Add(match);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Depth first, the object itself before its children. Being inactive rules out only this
        // object's own components; the children are still visited and each checks its own state.
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            GetComponents(results);
        }
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].gameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and ignores activity on the way up, unlike the searches through
        // children.
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (Destroyed || activeSelfFlag == value)
        {
            return;
        }
        activeSelfFlag = value;
        // Under an inactive parent only the flag changes: the recomputed value is still false, and
        // the object turns on later, when the parent's refresh reaches it.
        RefreshActiveInHierarchy();
    }

    /// <summary>Recomputes activity from the parent chain and tells every component that changed.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = transform.parent;
        var now = activeSelfFlag && (parent is null || parent.gameObject.activeInHierarchy);
        // Stopping here skips the whole subtree, which is sound because the children depend only
        // on their own flags and on this unchanged value.
        if (now == activeInHierarchy)
        {
            return;
        }
        // Stored before the loops below, since each child reads its parent's activeInHierarchy
        // when it refreshes.
        activeInHierarchy = now;
        if (!now)
        {
            // Routines end when the object goes inactive; nothing in this method starts them again
            // on reactivation.
            Engine.Current.Coroutines.StopAllOn(this);
        }
        for (var i = 0; i < components.Count; i++)
        {
            components[i].RefreshLive();
        }
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].gameObject.RefreshActiveInHierarchy();
        }
    }

    /// <summary>
    /// Engine calls this after the component's Teardown, in the destroy pass at the end of the
    /// frame.
    /// </summary>
    internal void RemoveComponent(Component component) => components.Remove(component);

    /// <summary>Keeps the object (and everything under its root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target) => target.transform.root.gameObject.SurvivesSceneLoads = true;

    public static GameObject? Find(string objectName) => Engine.Current.Objects.Find(objectName);

    public static GameObject? FindWithTag(string objectTag) => Engine.Current.Objects.FindWithTag(objectTag);

    public static GameObject[] FindGameObjectsWithTag(string objectTag) => Engine.Current.Objects.FindAllWithTag(objectTag);

    /// <summary>Makes an object from a template at a pose, optionally under a parent.</summary>
    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var made = template.Make();
        if (parent is not null)
        {
            made.transform.SetParent(parent, false);
        }
        // The pose is assigned after parenting, so these values are the last written, whatever the
        // change of parent does to the transform.
        made.transform.position = position;
        made.transform.rotation = rotation;
        return made;
    }
}
