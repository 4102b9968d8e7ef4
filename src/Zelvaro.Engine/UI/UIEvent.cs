namespace Zelvaro.Engine;

/// <summary>A list of listeners a widget calls; scenes bind their operations to it.</summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    public void Invoke()
    {
        if (listeners.Count == 0) return;
        // A listener may add or remove listeners; the ones present when the event fired all run.
        foreach (var l in listeners.ToArray()) GameEngine.Current.Guard(l);
    }
}

public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        var engine = GameEngine.Current;
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { engine.ReportException(e); }
        }
    }
}

/// <summary>Implemented by components that want to know when a finger goes down or up on their element.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }

public sealed class PointerEventData
{
    public int pointerId { get; init; }
    public System.Numerics.Vector2 position { get; init; }
    public System.Numerics.Vector2 delta { get; init; }
}
