using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>
/// Turns touches into taps on the UI: a finger that goes down and comes up on the same selectable
/// operates it. Hit-testing walks the canvases from the top sorting order down and each tree from its
/// last drawn element back.
/// </summary>
public sealed class EventSystem
{
    readonly GameEngine engine;
    readonly Dictionary<int, UIElement?> pressedByFinger = new();
    readonly List<Canvas> canvasBuffer = new();

    internal EventSystem(GameEngine engine) { this.engine = engine; }

    internal void Reset() => ReleaseAll();

    internal void Process()
    {
        var input = engine.InputState;
        if (input.blocked) { if (pressedByFinger.Count > 0) ReleaseAll(); return; }
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.phase)
            {
                case TouchPhase.Began: Down(touch); break;
                case TouchPhase.Moved: Drag(touch); break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled: Up(touch); break;
            }
        }
    }

    void Down(Touch touch)
    {
        var hit = RaycastSelectableOrHandler(touch.position);
        pressedByFinger[touch.fingerId] = hit;
        if (hit == null) return;
        if (hit is Selectable s && s.IsInteractable()) s.isPressed = true;
        Send<IPointerDownHandler>(hit, touch, static (h, d) => h.OnPointerDown(d));
        if (hit is Slider slider) slider.DragTo(touch.position);
    }

    void Drag(Touch touch)
    {
        if (!pressedByFinger.TryGetValue(touch.fingerId, out var dragged) || dragged == null) return;
        // A slider follows the finger even after it slides off the bar.
        if (dragged is Slider slider) slider.DragTo(touch.position);
        Send<IDragHandler>(dragged, touch, static (h, d) => h.OnDrag(d));
    }

    void Up(Touch touch)
    {
        if (!pressedByFinger.Remove(touch.fingerId, out var pressed) || pressed == null) return;
        if (pressed is Selectable ps) ps.isPressed = false;
        Send<IPointerUpHandler>(pressed, touch, static (h, d) => h.OnPointerUp(d));
        // A tap counts only when the finger comes up over what it went down on.
        if (pressed is Selectable sel and not Slider && !pressed.isDestroyed &&
            RaycastSelectableOrHandler(touch.position) == pressed)
            sel.Tap(touch.position);
    }

    /// <summary>Lets go of everything held (an overlay took the input, or the scene changed); holders hear the finger go up.</summary>
    void ReleaseAll()
    {
        if (pressedByFinger.Count == 0) return;
        var held = pressedByFinger.ToArray();
        pressedByFinger.Clear();
        foreach (var (finger, e) in held)
        {
            if (e == null) continue;
            if (e is Selectable s) s.isPressed = false;
            if (!e.isDestroyed)
                Send<IPointerUpHandler>(e, new Touch(finger, Vector2.Zero, Vector2.Zero, TouchPhase.Canceled), static (h, d) => h.OnPointerUp(d));
        }
    }

    void Send<T>(UIElement e, Touch touch, Action<T, PointerEventData> call) where T : class
    {
        if (e.isDestroyed) return;
        var comps = e.gameObject.Components;
        PointerEventData? data = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || comps[i].isDestroyed) continue;
            if (comps[i] is MonoBehaviour { isActiveAndEnabled: false }) continue;
            data ??= new PointerEventData { pointerId = touch.fingerId, position = touch.position, delta = touch.deltaPosition };
            engine.Guard(handler, data, call);
        }
    }

    /// <summary>The top element under a canvas point that takes taps, or null.</summary>
    public UIElement? Raycast(Vector2 point)
    {
        CollectCanvasesTopFirst(canvasBuffer);
        try
        {
            foreach (var canvas in canvasBuffer)
            {
                var hit = RaycastTree(canvas.gameObject, point, true);
                if (hit != null) return hit;
            }
            return null;
        }
        finally { canvasBuffer.Clear(); }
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
            if (go.GetComponent<IPointerDownHandler>() != null || go.GetComponent<IPointerUpHandler>() != null ||
                go.GetComponent<IDragHandler>() != null)
            {
                var element = go.GetComponent<UIElement>();
                if (element != null) return element;
            }
        }
        return hit;
    }

    /// <summary>The root canvases, top first: higher sorting order, then the later one in the hierarchy.</summary>
    public IEnumerable<Canvas> CanvasesTopFirst()
    {
        var list = new List<Canvas>();
        CollectCanvasesTopFirst(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> with the root canvases, top first, allocating nothing itself.</summary>
    public void CollectCanvasesTopFirst(List<Canvas> into)
    {
        into.Clear();
        CollectCanvases(engine.ActiveScene, into);
        CollectCanvases(engine.PersistentScene, into);
        into.Reverse(); // later in the hierarchy draws later, so it is on top
        // Stable insertion sort by sorting order, highest first (there are only a few canvases).
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].sortingOrder < c.sortingOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    static void CollectCanvases(Scene scene, List<Canvas> into)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) CollectCanvases(roots[i], into);
    }

    static void CollectCanvases(GameObject go, List<Canvas> into)
    {
        if (!go.activeInHierarchy) return;
        if (go.GetComponent<Canvas>() is { } canvas)
        {
            if (canvas.enabled) into.Add(canvas); // a switched-off canvas hides its whole tree
            return;
        }
        // Below a UI element a canvas is just part of that element's tree.
        if (go.GetComponent<UIElement>() != null) return;
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) CollectCanvases(children[i].gameObject, into);
    }

    static UIElement? RaycastTree(GameObject go, Vector2 point, bool groupAllows)
    {
        if (!go.activeInHierarchy) return null;
        var group = go.GetComponent<CanvasGroup>();
        if (group is { enabled: true, blocksRaycasts: false }) groupAllows = false;
        var children = go.transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(children[i].gameObject, point, groupAllows);
            if (hit != null) return hit;
        }
        if (!groupAllows) return null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UIElement e && e.raycastTarget && e.enabled && !e.isDestroyed && e.CanvasRect.Contains(point))
                return e;
        }
        return null;
    }
}
