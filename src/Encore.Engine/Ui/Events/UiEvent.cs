namespace Encore.Engine.Ui.Events;

/// <summary>
/// A list of listeners a widget calls (a click, a value change). Listeners are runtime wiring: a copied widget
/// starts with none, because the screen that owns the copy adds its own.
/// </summary>
public sealed class UiEvent : ICloneable
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every listener in order; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        int n = _listeners.Count;
        if (n == 0) return;
        var copy = n == 1 ? null : _listeners.ToArray();
        for (int i = 0; i < n; i++)
        {
            try { (copy is null ? _listeners[0] : copy[i])(); }
            catch (Exception e) { (Runtime.CurrentOrNull?.Log ?? Logger.Fallback).Error($"a UI listener failed: {e}"); }
        }
    }

    public object Clone() => new UiEvent();
}

/// <summary>A list of listeners taking one value.</summary>
public sealed class UiEvent<T> : ICloneable
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        int n = _listeners.Count;
        if (n == 0) return;
        var copy = n == 1 ? null : _listeners.ToArray();
        for (int i = 0; i < n; i++)
        {
            try { (copy is null ? _listeners[0] : copy[i])(value); }
            catch (Exception e) { (Runtime.CurrentOrNull?.Log ?? Logger.Fallback).Error($"a UI listener failed: {e}"); }
        }
    }

    public object Clone() => new UiEvent<T>();
}
