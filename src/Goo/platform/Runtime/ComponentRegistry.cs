namespace Goo.Platform;

/// <summary>
/// The per-frame hook lists. Removal leaves a hole that is closed after the pass, so hooks may
/// enable, disable and destroy components while a pass runs; components added during a pass wait
/// for the next one.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly HookList updates = new();
    private readonly HookList lateUpdates = new();
    private readonly HookList fixedUpdates = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> starting = new();
    private readonly HashSet<Component> queued = new();

    public void Register(Component c)
    {
        if (c.Hooks.Update)
        {
            updates.Add(c, c.UpdatePaused);
        }
        if (c.Hooks.LateUpdate)
        {
            lateUpdates.Add(c, false);
        }
        if (c.Hooks.FixedUpdate)
        {
            fixedUpdates.Add(c, false);
        }
    }

    /// <summary>Stops or resumes a registered component's Update in place, so it comes back at its old place in the order.</summary>
    public void PauseUpdate(Component c, bool paused) => updates.Pause(c, paused);

    public void Unregister(Component c)
    {
        updates.Remove(c);
        lateUpdates.Remove(c);
        fixedUpdates.Remove(c);
    }

    public void QueueStart(Component c)
    {
        if (queued.Add(c))
        {
            startQueue.Add(c);
        }
    }

    /// <summary>Runs Start for every live component that has not started, including ones those Starts make.</summary>
    public void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            starting.AddRange(startQueue);
            startQueue.Clear();
            foreach (var c in starting)
            {
                queued.Remove(c);
                if (!c.Live || c.Started || c.Destroyed)
                {
                    continue;
                }
                c.Started = true;
                if (c.Hooks.Start)
                {
                    try
                    {
                        c.RunStart();
                    }
                    catch (Exception e)
                    {
                        Log.Error($"Start of '{c.GetType().Name}' on '{c.name}' failed: {e}");
                    }
                }
            }
            starting.Clear();
        }
    }

    public void RunUpdate() => Run(updates, Hook.Update);

    public void RunLateUpdate() => Run(lateUpdates, Hook.LateUpdate);

    public void RunFixedUpdate() => Run(fixedUpdates, Hook.FixedUpdate);

    /// <summary>Calls one per-frame hook on every started component of the list; a failing hook is logged and the pass goes on.</summary>
    private static void Run(HookList hooks, Hook hook)
    {
        var list = hooks.Items;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.Started)
            {
                continue;
            }
            try
            {
                switch (hook)
                {
                    case Hook.Update:
                        c.RunUpdate();
                        break;
                    case Hook.LateUpdate:
                        c.RunLateUpdate();
                        break;
                    default:
                        c.RunFixedUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{hook} of '{c.GetType().Name}' on '{c.name}' failed: {e}");
            }
        }
        hooks.Compact();
    }

    private enum Hook
    {
        Update,
        LateUpdate,
        FixedUpdate,
    }

    /// <summary>
    /// A list with O(1) removal by hole; positions are remembered per component. A paused component
    /// keeps its slot in the owners but is a null in the items the pass walks, so it costs the pass
    /// no look into the component, and resuming it (even mid-pass) puts it back where it was.
    /// </summary>
    private sealed class HookList
    {
        private readonly Dictionary<Component, int> index = new();
        private readonly List<Component?> owners = new();
        private bool holes;

        public List<Component?> Items { get; } = new();

        public void Add(Component c, bool paused)
        {
            if (index.ContainsKey(c))
            {
                return;
            }
            index[c] = owners.Count;
            owners.Add(c);
            Items.Add(paused ? null : c);
        }

        public void Remove(Component c)
        {
            if (index.Remove(c, out var at))
            {
                owners[at] = null;
                Items[at] = null;
                holes = true;
            }
        }

        public void Pause(Component c, bool paused)
        {
            if (index.TryGetValue(c, out var at))
            {
                Items[at] = paused ? null : c;
            }
        }

        public void Compact()
        {
            if (!holes)
            {
                return;
            }
            var write = 0;
            for (var read = 0; read < owners.Count; read++)
            {
                var c = owners[read];
                if (c is null)
                {
                    continue;
                }
                owners[write] = c;
                Items[write] = Items[read];
                index[c] = write;
                write++;
            }
            owners.RemoveRange(write, owners.Count - write);
            Items.RemoveRange(write, Items.Count - write);
            holes = false;
        }
    }
}
