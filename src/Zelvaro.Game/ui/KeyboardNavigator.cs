namespace Zelvaro.Game;

/// <summary>
/// Lets a keyboard alone work the widgets under this object: the arrow keys move an amber ring to
/// the nearest widget in their direction, Enter (or Space) presses a button or flips a switch, Left
/// and Right move a slider that has the ring, and Esc runs <see cref="onBack"/>. Only what the mouse
/// could reach at that moment takes the ring, so a popup over the panel keeps the keys to itself.
/// The ring shows from the first arrow key and hides again when the mouse is used.
/// </summary>
public sealed class KeyboardNavigator : MonoBehaviour
{
    const float RingPad = 5f;

    /// <summary>The widget the ring starts on; the top-left one when none is given.</summary>
    public Selectable? initialFocus;
    /// <summary>Esc on this panel (close it, go back); nothing when null.</summary>
    public Action? onBack;
    /// <summary>While true (a key is being captured) the keys are left alone.</summary>
    public bool suspended;

    public Selectable? focused { get; private set; }

    readonly List<Selectable> reachable = new();
    Image? ring;
    bool keyboardInUse;

    protected override void Start()
    {
        // On a canvas of its own just above the panel's, so it is drawn over the panel and under any popup.
        var holder = Widgets.Canvas(transform.root.name + "FocusRing", (GetComponentInParent<Canvas>()?.sortingOrder ?? 0) + 1);
        ring = Widgets.Box(holder, "FocusRing", default, Color.clear);
        ring.outlineColor = Palette.Accent;
        ring.outlineWidth = 3f;
        ring.gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        keyboardInUse = false;
        ring?.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ring != null) Destroy(ring.transform.parent!.gameObject);
    }

    protected override void Update()
    {
        if (Input.touchCount > 0) keyboardInUse = false;
        if (!suspended) HandleKeys();
        PlaceRing();
    }

    void HandleKeys()
    {
        var move = Input.GetKeyDown(KeyCode.Up) ? new Vector2(0, -1)
            : Input.GetKeyDown(KeyCode.Down) ? new Vector2(0, 1)
            : Input.GetKeyDown(KeyCode.Left) ? new Vector2(-1, 0)
            : Input.GetKeyDown(KeyCode.Right) ? new Vector2(1, 0)
            : Vector2.Zero;
        bool press = Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Space);
        bool back = Input.GetKeyDown(KeyCode.Escape) && onBack != null;
        if (move == Vector2.Zero && !press && !back) return;
        if (!IsOnTop()) return;
        if (back)
        {
            onBack!();
            return;
        }

        CollectReachable();
        if (reachable.Count == 0) return;
        if (focused == null || !reachable.Contains(focused))
        {
            // The first key only shows where the ring is.
            focused = initialFocus != null && reachable.Contains(initialFocus) ? initialFocus : TopLeft();
            keyboardInUse = focused != null;
            return;
        }
        keyboardInUse = true;
        if (press)
        {
            Activate(focused);
            return;
        }
        if (focused is Slider slider && move.Y == 0)
        {
            float step = MathF.Max((slider.maxValue - slider.minValue) / 20f, slider.wholeNumbers ? 1f : 0f);
            slider.value += step * move.X;
            return;
        }
        focused = Nearest(focused, move) ?? focused;
    }

    static void Activate(Selectable selectable)
    {
        switch (selectable)
        {
            case Button button: button.Press(); break;
            case Toggle toggle when toggle.IsInteractable(): toggle.isOn = !toggle.isOn; break;
        }
    }

    /// <summary>
    /// True when no popup covers this panel: the mouse would reach it in its middle (or, for a
    /// panel of many loose widgets such as the menu's canvas, reach one of its widgets).
    /// </summary>
    bool IsOnTop()
    {
        if (GetComponent<UIElement>() is { } own and not Canvas)
        {
            var hit = Zelvaro.Engine.GameEngine.Current.EventSystem.Raycast(own.CanvasRect.center);
            return hit != null && IsUnder(hit.transform);
        }
        CollectReachable();
        return reachable.Count > 0;
    }

    void CollectReachable()
    {
        reachable.Clear();
        foreach (var selectable in GetComponentsInChildren<Selectable>())
        {
            if (!selectable.IsInteractable() || !selectable.raycastTarget) continue;
            var hit = Zelvaro.Engine.GameEngine.Current.EventSystem.RaycastSelectableOrHandler(selectable.CanvasRect.center);
            if (hit == selectable) reachable.Add(selectable);
        }
    }

    Selectable? TopLeft()
    {
        Selectable? best = null;
        foreach (var candidate in reachable)
        {
            var r = candidate.CanvasRect;
            if (best == null) { best = candidate; continue; }
            var b = best.CanvasRect;
            if (r.y < b.y - 8f || (MathF.Abs(r.y - b.y) <= 8f && r.x < b.x)) best = candidate;
        }
        return best;
    }

    /// <summary>The reachable widget nearest in <paramref name="direction"/>; sideways distance counts double.</summary>
    Selectable? Nearest(Selectable from, Vector2 direction)
    {
        var origin = from.CanvasRect.center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var candidate in reachable)
        {
            if (candidate == from) continue;
            var offset = candidate.CanvasRect.center - origin;
            float along = Vector2.Dot(offset, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    void PlaceRing()
    {
        if (ring == null) return;
        // Hidden while a popup or another section covers the widget it is on.
        bool show = keyboardInUse && focused != null && !focused.isDestroyed && focused.isActiveAndEnabled &&
            Zelvaro.Engine.GameEngine.Current.EventSystem.RaycastSelectableOrHandler(focused.CanvasRect.center) == focused;
        if (ring.gameObject.activeSelf != show) ring.gameObject.SetActive(show);
        if (!show) return;
        var target = focused!.CanvasRect;
        ring.rect = new Rect(target.x - RingPad, target.y - RingPad, target.width + RingPad * 2, target.height + RingPad * 2);
        ring.cornerRadius = MathF.Min(Palette.ButtonRadius, target.height / 2f) + RingPad;
    }

    bool IsUnder(Transform? t)
    {
        for (; t != null; t = t.parent)
            if (t == transform) return true;
        return false;
    }
}
