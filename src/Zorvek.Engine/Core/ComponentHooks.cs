using System.Collections.Concurrent;
using System.Reflection;

namespace Zorvek.Engine;

/// <summary>Which lifecycle methods a component type overrides, found once per type so the frame
/// loops skip components that would do nothing.</summary>
internal sealed class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public bool Update, LateUpdate, FixedUpdate, OnGUI;

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, t => new ComponentHooks
    {
        Update = Overrides(t, "Update"),
        LateUpdate = Overrides(t, "LateUpdate"),
        FixedUpdate = Overrides(t, "FixedUpdate"),
        OnGUI = Overrides(t, "OnGUI"),
    });

    private static bool Overrides(Type t, string name)
    {
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (m != null) return true;
        }
        return false;
    }
}
