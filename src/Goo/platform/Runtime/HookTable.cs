/*
 * Records by reflection which of Component's hooks a type overrides, so the engine can pass over
 * components that have nothing to run, as Engine.SetFocused does for OnApplicationPause. For
 * builds a table on the first request for a type and serves it from a shared cache afterwards.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Goo.Platform;

/// <summary>Which lifecycle hooks a component type overrides, worked out once per type.</summary>
internal sealed class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookTable> Tables = new();

    public bool Awake { get; private init; }
    public bool OnEnable { get; private init; }
    public bool Start { get; private init; }
    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool FixedUpdate { get; private init; }
    public bool OnDisable { get; private init; }
    public bool OnDestroy { get; private init; }
    public bool OnCollisionEnter2D { get; private init; }
    public bool OnTriggerEnter2D { get; private init; }
    public bool OnApplicationPause { get; private init; }

    public static HookTable For(Type type) => Tables.GetOrAdd(type, Build);

    private static HookTable Build(Type type) => new()
    {
        Awake = Overrides(type, "Awake"),
        OnEnable = Overrides(type, "OnEnable"),
        Start = Overrides(type, "Start"),
        Update = Overrides(type, "Update"),
        LateUpdate = Overrides(type, "LateUpdate"),
        FixedUpdate = Overrides(type, "FixedUpdate"),
        OnDisable = Overrides(type, "OnDisable"),
        OnDestroy = Overrides(type, "OnDestroy"),
        OnCollisionEnter2D = Overrides(type, "OnCollisionEnter2D"),
        OnTriggerEnter2D = Overrides(type, "OnTriggerEnter2D"),
        OnApplicationPause = Overrides(type, "OnApplicationPause"),
    };

    private static bool Overrides(Type type, string hook)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Walks up from the type itself, so a hook overridden in an intermediate base class counts
        // too; Component is left out because its own declaration is no override.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                // GetBaseDefinition leads an override back to the method that first declared it. A
                // method that merely shares the hook's name, such as an overload, leads to its own
                // class and is not counted.
                if (method.Name == hook && method.GetBaseDefinition().DeclaringType == typeof(Component))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
