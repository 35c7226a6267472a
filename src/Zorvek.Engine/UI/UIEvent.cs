namespace Zorvek.Engine;

/// <summary>A list of listeners a widget calls (a button's click). Adding and removing copy the
/// list, so a listener may remove itself while the event runs and firing allocates nothing.
/// When the UI fires it, a listener that throws is logged and the others still run; calling
/// <see cref="Invoke"/> yourself lets the exception through.</summary>
public sealed class UIEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = ListenerArrays.With(_listeners, listener);
    }

    public void RemoveListener(Action listener) => _listeners = ListenerArrays.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++) listeners[i]();
    }

    internal void InvokeLogged(EngineLog log, Component source)
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { log.Error($"{source} listener failed: {e}"); }
        }
    }
}

/// <summary>A list of listeners that take one value (a slider's new value, a field's text).</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = ListenerArrays.With(_listeners, listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners = ListenerArrays.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++) listeners[i](value);
    }

    internal void InvokeLogged(T value, EngineLog log, Component source)
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { log.Error($"{source} listener failed: {e}"); }
        }
    }
}

internal static class ListenerArrays
{
    public static TDelegate[] With<TDelegate>(TDelegate[] list, TDelegate item)
    {
        var next = new TDelegate[list.Length + 1];
        Array.Copy(list, next, list.Length);
        next[^1] = item;
        return next;
    }

    /// <summary>Drops the last registration equal to <paramref name="item"/>, if any.</summary>
    public static TDelegate[] Without<TDelegate>(TDelegate[] list, TDelegate item) where TDelegate : Delegate
    {
        int at = Array.LastIndexOf(list, item);
        if (at < 0) return list;
        if (list.Length == 1) return Array.Empty<TDelegate>();
        var next = new TDelegate[list.Length - 1];
        Array.Copy(list, 0, next, 0, at);
        Array.Copy(list, at + 1, next, at, list.Length - at - 1);
        return next;
    }
}
