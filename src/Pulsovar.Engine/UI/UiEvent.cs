namespace Pulsovar.Engine.UI;

/// <summary>
/// A list of listeners that a widget calls when something happens (a click, a new value). A listener that
/// throws is logged and the others still run, so one faulty handler cannot break a screen.
/// </summary>
public sealed class UiEvent : ICopiedWithTree
{
    private readonly List<Action> listeners = new();

    object ICopiedWithTree.CopyFor(Func<object, object?> copyOf)
    {
        var copy = new UiEvent();
        foreach (var listener in listeners) copy.listeners.Add(CopiedListener.For(listener, copyOf));
        return copy;
    }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // A listener may add or remove listeners; the call goes to those present when it started.
        foreach (var listener in listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { UiEventLog.Failed(listener, e); }
        }
    }
}

/// <summary>A list of listeners that take the widget's new value.</summary>
public sealed class UiEvent<T> : ICopiedWithTree
{
    private readonly List<Action<T>> listeners = new();

    object ICopiedWithTree.CopyFor(Func<object, object?> copyOf)
    {
        var copy = new UiEvent<T>();
        foreach (var listener in listeners) copy.listeners.Add(CopiedListener.For(listener, copyOf));
        return copy;
    }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception e) { UiEventLog.Failed(listener, e); }
        }
    }
}

/// <summary>
/// A listener of a copied widget: a method of a component inside the copied tree is bound to that
/// component's copy, as a scene's event binding would be; any other listener is kept as it is.
/// </summary>
internal static class CopiedListener
{
    public static TDelegate For<TDelegate>(TDelegate listener, Func<object, object?> copyOf) where TDelegate : Delegate
    {
        if (listener.Target is not { } target || copyOf(target) is not { } copy) return listener;
        return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), copy, listener.Method);
    }
}

internal static class UiEventLog
{
    public static void Failed(Delegate listener, Exception e) =>
        Log.Write($"ui listener failed: {listener.Method.DeclaringType?.Name}.{listener.Method.Name}: {e.GetType().Name}: {e.Message}");
}
