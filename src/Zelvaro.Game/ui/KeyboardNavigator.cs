namespace Zelvaro.Game;

/// <summary>
/// Lets a keyboard or a gamepad alone work the widgets under this object: the arrow keys (the d-pad,
/// the stick) move an amber ring to the nearest widget in their direction, Enter or Space (the south
/// button) presses a button or flips a switch, Left and Right move a slider that has the ring, and
/// Esc (the east button) runs <see cref="onBack"/>. Only what the mouse could reach at that moment
/// takes the ring, so a popup over the panel keeps the keys to itself. The ring shows from the first
/// key and hides again when the mouse is used; a panel opened by a key shows it at once, on its
/// first stop. When a press brings up a new main action (picking a level shows RACE), the ring goes
/// there.
/// </summary>
public sealed class KeyboardNavigator : MonoBehaviour
{
    const float RingPad = 5f;

    /// <summary>The widget the ring starts on; the top-left one when none is given.</summary>
    public Selectable? initialFocus;
    /// <summary>Where the ring starts when it depends on what shows (the menu's panels); before <see cref="initialFocus"/>.</summary>
    public Func<Selectable?>? firstStop;
    /// <summary>Esc on this panel (close it, go back); nothing when null.</summary>
    public Action? onBack;
    /// <summary>While true (a key is being captured) the keys are left alone.</summary>
    public bool suspended;

    public Selectable? focused { get; private set; }

    readonly List<Selectable> reachable = new();
    Image? ring;
    bool keyboardInUse;
    // The frame this was switched on: the key that opened it must not also work it.
    int enabledFrame = -1;

    protected override void Start()
    {
        // On a canvas of its own just above the panel's, so it is drawn over the panel and under any popup.
        var holder = Widgets.Canvas(transform.root.name + "FocusRing", (GetComponentInParent<Canvas>()?.sortingOrder ?? 0) + 1);
        ring = Widgets.Box(holder, "FocusRing", default, Palette.Clear);
        ring.outlineColor = Palette.Accent;
        ring.outlineWidth = 3f;
        ring.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        enabledFrame = Time.frameCount;
        focused = null;
        // Opened by a key: the ring is wanted on the first stop straight away.
        if (MenuKeys.AnyThisFrame()) showAtOnce = true;
    }

    bool showAtOnce;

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
        if (Input.touchCount > 0)
        {
            keyboardInUse = false;
            showAtOnce = false;
        }
        if (showAtOnce && Time.frameCount != enabledFrame && IsOnTop())
        {
            showAtOnce = false;
            CollectReachable();
            focused = FirstStop();
            keyboardInUse = focused != null;
        }
        else if (keyboardInUse && !suspended && (focused == null || !IsShown(focused)))
        {
            // What the ring was on went away (the panel changed): the ring goes to the new first stop.
            CollectReachable();
            if (reachable.Count > 0) focused = FirstStop();
        }
        if (!suspended && Time.frameCount != enabledFrame) HandleKeys();
        PlaceRing();
    }

    /// <summary>Puts the ring on <paramref name="target"/> if the keys are in use (a pick made by a key shows what comes next).</summary>
    public void MoveRingTo(Selectable target)
    {
        if (keyboardInUse) focused = target;
    }

    void HandleKeys()
    {
        var move = MenuKeys.Move();
        bool press = MenuKeys.Press();
        bool back = MenuKeys.Back() && onBack != null;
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
            focused = FirstStop();
            keyboardInUse = focused != null;
            return;
        }
        keyboardInUse = true;
        if (press)
        {
            var before = firstStop?.Invoke();
            Activate(focused);
            // The press brought up a new main action: the ring follows it.
            if (firstStop?.Invoke() is { } after && after != before && after != focused && after.IsInteractable() && IsShown(after))
                focused = after;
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

    Selectable? FirstStop()
    {
        if (firstStop?.Invoke() is { } stop && reachable.Contains(stop)) return stop;
        return initialFocus != null && reachable.Contains(initialFocus) ? initialFocus : TopLeft();
    }

    static bool IsShown(Selectable selectable) =>
        !selectable.isDestroyed && selectable.isActiveAndEnabled &&
        Zelvaro.Engine.GameEngine.Current.EventSystem.RaycastSelectableOrHandler(selectable.CanvasRect.center) == selectable;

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

    /// <summary>The reachable widget nearest in <paramref name="direction"/>; the sideways gap between the two counts double.</summary>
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
            // Sideways, a widget that overlaps this one's span (a button of the row below) counts as straight ahead.
            var a = from.CanvasRect;
            var b = candidate.CanvasRect;
            float across = direction.X == 0
                ? MathF.Max(0f, MathF.Max(a.x, b.x) - MathF.Min(a.xMax, b.xMax))
                : MathF.Max(0f, MathF.Max(a.y, b.y) - MathF.Min(a.yMax, b.yMax));
            // A hair of the position breaks ties (two buttons side by side under a wide one): the left or upper one wins.
            float score = along + 2f * across + 0.001f * (candidate.CanvasRect.x + candidate.CanvasRect.y);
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
        bool show = keyboardInUse && focused != null && IsShown(focused);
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
