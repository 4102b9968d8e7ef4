using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>
/// Turns touches into taps on the UI: a finger that goes down and comes up on the same selectable
/// operates it. Hit-testing walks the canvases from the top sorting order down and each tree from its
/// last drawn element back.
/// </summary>
public sealed class EventSystem
{
    readonly Engine engine;
    readonly Dictionary<int, UIElement?> pressedByFinger = new();

    internal EventSystem(Engine engine) { this.engine = engine; }

    internal void Reset() => pressedByFinger.Clear();

    internal void Process()
    {
        var input = engine.InputState;
        if (input.blocked) { ReleaseAll(); return; }
        foreach (var touch in input.Touches)
        {
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    var hit = RaycastSelectableOrHandler(touch.position);
                    pressedByFinger[touch.fingerId] = hit;
                    if (hit is Selectable s && s.interactable) s.isPressed = true;
                    if (hit != null) SendDown(hit, touch);
                    if (hit is Slider slider) slider.DragTo(touch.position);
                    break;
                case TouchPhase.Moved:
                    if (pressedByFinger.GetValueOrDefault(touch.fingerId) is { } dragged)
                    {
                        if (dragged is Slider sl) sl.DragTo(touch.position);
                        foreach (var h in Handlers<IDragHandler>(dragged)) engine.Guard(() => h.OnDrag(Data(touch)));
                    }
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (pressedByFinger.Remove(touch.fingerId, out var pressed) && pressed != null)
                    {
                        if (pressed is Selectable ps) ps.isPressed = false;
                        SendUp(pressed, touch);
                        if (pressed is Selectable sel and not Slider && !pressed.isDestroyed &&
                            RaycastSelectableOrHandler(touch.position) == pressed)
                            sel.Tap(touch.position);
                    }
                    break;
            }
        }
    }

    void ReleaseAll()
    {
        foreach (var (_, e) in pressedByFinger)
            if (e is Selectable s) s.isPressed = false;
        pressedByFinger.Clear();
    }

    static PointerEventData Data(Touch t) => new() { pointerId = t.fingerId, position = t.position, delta = t.deltaPosition };

    void SendDown(UIElement e, Touch t) { foreach (var h in Handlers<IPointerDownHandler>(e)) engine.Guard(() => h.OnPointerDown(Data(t))); }
    void SendUp(UIElement e, Touch t) { foreach (var h in Handlers<IPointerUpHandler>(e)) engine.Guard(() => h.OnPointerUp(Data(t))); }

    static IEnumerable<T> Handlers<T>(UIElement e) where T : class =>
        e.isDestroyed ? Enumerable.Empty<T>() : e.gameObject.Components.OfType<T>().ToArray();

    /// <summary>The top element under a canvas point that takes taps, or null.</summary>
    public UIElement? Raycast(Vector2 point)
    {
        foreach (var canvas in CanvasesTopFirst())
        {
            var hit = RaycastTree(canvas.gameObject, point, true);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// The selectable or pointer handler a tap at this point operates: the top hit, or the nearest
    /// ancestor of it that can be operated (a label on a button operates the button).
    /// </summary>
    public UIElement? RaycastSelectableOrHandler(Vector2 point)
    {
        var hit = Raycast(point);
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            var sel = go.GetComponent<Selectable>();
            if (sel != null) return sel;
            if (go.GetComponent<IPointerDownHandler>() != null || go.GetComponent<IPointerUpHandler>() != null)
                return go.GetComponent<UIElement>();
        }
        return hit;
    }

    public IEnumerable<Canvas> CanvasesTopFirst() =>
        engine.AllObjects()
            .Where(g => g.activeInHierarchy)
            .Select(g => g.GetComponent<Canvas>())
            .Where(c => c != null && c.ParentElement == null)
            .Select((c, i) => (c: c!, i))
            .OrderByDescending(p => p.c.sortingOrder).ThenByDescending(p => p.i)
            .Select(p => p.c);

    static UIElement? RaycastTree(GameObject go, Vector2 point, bool groupAllows)
    {
        if (!go.activeInHierarchy) return null;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && !group.blocksRaycasts) groupAllows = false;
        var children = go.transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(children[i].gameObject, point, groupAllows);
            if (hit != null) return hit;
        }
        if (!groupAllows) return null;
        foreach (var c in go.Components)
        {
            if (c is UIElement e && e.raycastTarget && e.enabled && !e.isDestroyed && e.CanvasRect.Contains(point))
                return e;
        }
        return null;
    }
}
