namespace Turfline.Platform.UI;

/// <summary>A list of listeners wired in scene code; invoking goes over a snapshot-free index loop.</summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new(2);

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Error($"UI listener failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}

/// <summary>A listener list with one argument (a toggle's state, a slider's value, a drop-down's index).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new(2);

    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { Log.Error($"UI listener failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
