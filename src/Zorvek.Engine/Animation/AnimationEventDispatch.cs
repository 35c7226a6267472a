using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zorvek.Engine.Animation;

/// <summary>
/// Delivers animation events by name to the components of an object. The method for each
/// (component type, name, parameter kind) is found once by reflection and turned into a typed
/// delegate, so a call in steady state is a dictionary hit and a delegate call: no boxing, no
/// argument arrays, no allocation.
/// </summary>
internal static class AnimationEventDispatch
{
    private delegate void Invoker(Component component, AnimationEvent animationEvent);

    private static readonly ConcurrentDictionary<(Type Type, string Name, AnimationEventParameter Kind), Invoker?> Invokers = new();
    private static readonly ConditionalWeakTable<Runtime, HashSet<string>> WarnedNames = new();
    // One delegate for every look-up, made once (a lambda at each call site would be made at its first use).
    private static readonly Func<(Type Type, string Name, AnimationEventParameter Kind), Invoker?> ResolveKey = static key => Resolve(key.Type, key.Name, key.Kind);
    private static readonly MethodInfo BuildMethod = typeof(AnimationEventDispatch).GetMethod(nameof(Build), BindingFlags.NonPublic | BindingFlags.Static)!;

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Calls the event's function on every component of <paramref name="target"/>; warns once
    /// per runtime and name when no component has it. A throwing handler is logged and the others still run.</summary>
    public static void Dispatch(SceneObject target, AnimationEvent e)
    {
        var components = target.Components;
        bool handled = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var invoker = Invokers.GetOrAdd((c.GetType(), e.FunctionName, e.ParameterKind), ResolveKey);
            if (invoker == null) continue;
            handled = true;
            try { invoker(c, e); }
            catch (Exception ex) { target.Runtime.Log.Error($"animation event {e.FunctionName} on {c} failed: {ex}"); }
        }
        if (!handled) WarnUnknown(target, e.FunctionName);
    }

    /// <summary>Looks up, without calling, the handlers <see cref="Dispatch"/> will call for the event
    /// on <paramref name="target"/>'s components.</summary>
    public static void Prepare(SceneObject target, AnimationEvent e)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            Invokers.GetOrAdd((components[i].GetType(), e.FunctionName, e.ParameterKind), ResolveKey);
    }

    private static void WarnUnknown(SceneObject target, string name)
    {
        var warned = WarnedNames.GetValue(target.Runtime, static _ => new HashSet<string>(StringComparer.Ordinal));
        bool first;
        lock (warned) first = warned.Add(name);
        if (first) target.Runtime.Log.Warning($"animation event '{name}' on '{target.Name}': no component has a method of that name that takes the event's parameter");
    }

    private enum Shape { NoParameter, String, Float, Int, Event }

    private static Invoker? Resolve(Type type, string name, AnimationEventParameter kind)
    {
        // A parameter of the event's own kind first, then none (the argument is dropped), then the event.
        var own = kind switch
        {
            AnimationEventParameter.String => Shape.String,
            AnimationEventParameter.Float => Shape.Float,
            AnimationEventParameter.Int => Shape.Int,
            _ => Shape.NoParameter,
        };
        var method = Find(type, name, own);
        var shape = own;
        if (method == null && own != Shape.NoParameter) { method = Find(type, name, Shape.NoParameter); shape = Shape.NoParameter; }
        if (method == null) { method = Find(type, name, Shape.Event); shape = Shape.Event; }
        if (method == null) return null;
        return (Invoker)BuildMethod.MakeGenericMethod(type).Invoke(null, [method, shape])!;
    }

    private static MethodInfo? Find(Type type, string name, Shape shape)
    {
        // The most derived declaration wins; private methods of base types count too.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Declared))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                if (m.ReturnType != typeof(void) && m.ReturnType != typeof(IEnumerator)) continue;
                var p = m.GetParameters();
                if (Fits(p, shape)) return m;
            }
        }
        return null;
    }

    private static bool Fits(ParameterInfo[] p, Shape shape)
    {
        if (shape == Shape.NoParameter) return p.Length == 0;
        if (p.Length != 1 || p[0].ParameterType.IsByRef) return false;
        var wanted = shape switch
        {
            Shape.String => typeof(string),
            Shape.Float => typeof(float),
            Shape.Int => typeof(int),
            _ => typeof(AnimationEvent),
        };
        return p[0].ParameterType == wanted;
    }

    // Called once per resolved method through MakeGenericMethod; T is the component's concrete type.
    private static Invoker Build<T>(MethodInfo m, Shape shape) where T : Component
    {
        bool routine = m.ReturnType == typeof(IEnumerator);
        switch (shape)
        {
            case Shape.NoParameter:
                if (routine) { var f = m.CreateDelegate<Func<T, IEnumerator>>(); return (c, _) => Run(c, f((T)c)); }
                else { var a = m.CreateDelegate<Action<T>>(); return (c, _) => a((T)c); }
            case Shape.String:
                if (routine) { var f = m.CreateDelegate<Func<T, string, IEnumerator>>(); return (c, e) => Run(c, f((T)c, e.StringParameter)); }
                else { var a = m.CreateDelegate<Action<T, string>>(); return (c, e) => a((T)c, e.StringParameter); }
            case Shape.Float:
                if (routine) { var f = m.CreateDelegate<Func<T, float, IEnumerator>>(); return (c, e) => Run(c, f((T)c, e.FloatParameter)); }
                else { var a = m.CreateDelegate<Action<T, float>>(); return (c, e) => a((T)c, e.FloatParameter); }
            case Shape.Int:
                if (routine) { var f = m.CreateDelegate<Func<T, int, IEnumerator>>(); return (c, e) => Run(c, f((T)c, e.IntParameter)); }
                else { var a = m.CreateDelegate<Action<T, int>>(); return (c, e) => a((T)c, e.IntParameter); }
            default:
                if (routine) { var f = m.CreateDelegate<Func<T, AnimationEvent, IEnumerator>>(); return (c, e) => Run(c, f((T)c, e)); }
                else { var a = m.CreateDelegate<Action<T, AnimationEvent>>(); return (c, e) => a((T)c, e); }
        }
    }

    private static void Run(Component c, IEnumerator? routine)
    {
        if (routine != null) c.StartTask(routine);
    }
}
