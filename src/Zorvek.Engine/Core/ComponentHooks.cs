using System.Collections.Concurrent;
using System.Reflection;

namespace Zorvek.Engine;

/// <summary>Which lifecycle methods a component type overrides, found once per type so the frame
/// loops skip components that would do nothing.</summary>
internal sealed class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public bool Update, LateUpdate, FixedUpdate, OnGUI;
    /// <summary>The type's <see cref="PhaseOrderAttribute"/> (0 when it declares none).</summary>
    public int Order;

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, t => new ComponentHooks
    {
        Update = Overrides(t, "Update"),
        LateUpdate = Overrides(t, "LateUpdate"),
        FixedUpdate = Overrides(t, "FixedUpdate"),
        OnGUI = Overrides(t, "OnGUI"),
        Order = t.GetCustomAttributes(typeof(PhaseOrderAttribute), inherit: true) is [PhaseOrderAttribute a, ..] ? a.Order : 0,
    });

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    // Only an override of the hook itself counts: a component may also have methods of the same
    // name with other parameters (an Update(float) helper), or hide the hook with a new one that the
    // engine never calls.
    private static bool Overrides(Type t, string name)
    {
        var hook = typeof(Component).GetMethod(name, Instance | BindingFlags.DeclaredOnly)!;
        var parameters = Array.ConvertAll(hook.GetParameters(), p => p.ParameterType);
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
        {
            var m = type.GetMethod(name, Instance | BindingFlags.DeclaredOnly, parameters);
            if (m != null && m.GetBaseDefinition() == hook) return true;
        }
        return false;
    }
}
