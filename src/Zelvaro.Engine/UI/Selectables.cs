namespace Zelvaro.Engine;

/// <summary>An element a player can operate. Not interactable means it ignores taps.</summary>
public abstract class Selectable : UIElement
{
    public bool interactable { get; set; } = true;
    /// <summary>A finger is down on it right now (for the pressed look and hold-to-drive buttons).</summary>
    public bool isPressed { get; internal set; }

    /// <summary>The first label on or under this element, if any.</summary>
    public Text? Label => GetComponentInChildren<Text>();

    /// <summary>Interactable, enabled on an active object, and under no canvas group that switched interaction off.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group is { enabled: true, interactable: false }) return false;
        }
        return true;
    }

    internal abstract void Tap(System.Numerics.Vector2 canvasPoint);
}

public sealed class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    internal override void Tap(System.Numerics.Vector2 canvasPoint) => Press();

    /// <summary>Presses the button as a tap would; nothing happens when it cannot be operated.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }
}

public sealed class Toggle : Selectable
{
    bool on;
    ToggleGroup? toggleGroup;

    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>The group this toggle belongs to; setting it joins the group (and leaves the old one).</summary>
    public ToggleGroup? group
    {
        get => toggleGroup;
        set
        {
            if (toggleGroup == value) return;
            toggleGroup?.Remove(this);
            toggleGroup = value;
            value?.Add(this);
        }
    }

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    /// <summary>Changes the state, keeping the group's rule, without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (on == value) return;
        // In a group that must keep one toggle on, the last one on stays on.
        if (!value && toggleGroup is { allowSwitchOff: false } g && !g.AnyOn(except: this)) return;
        on = value;
        if (value) toggleGroup?.SwitchOthersOff(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    internal override void Tap(System.Numerics.Vector2 canvasPoint)
    {
        if (!IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one toggle of a group on.</summary>
public sealed class ToggleGroup : MonoBehaviour
{
    readonly List<Toggle> members = new();
    public bool allowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => members;

    public void Register(Toggle t) => t.group = this;

    public void Unregister(Toggle t) { if (t.group == this) t.group = null; }

    public bool AnyTogglesOn() => AnyOn(except: null);

    internal void Add(Toggle t) { if (!members.Contains(t)) members.Add(t); }
    internal void Remove(Toggle t) => members.Remove(t);

    internal bool AnyOn(Toggle? except)
    {
        foreach (var m in members)
            if (m != except && !m.isDestroyed && m.isOn) return true;
        return false;
    }

    internal void SwitchOthersOff(Toggle keep, bool notify)
    {
        foreach (var m in members.ToArray())
        {
            if (m == keep || !m.isOn) continue;
            if (notify) m.isOn = false;
            else m.SetIsOnWithoutNotify(false);
        }
    }
}

public sealed class Slider : Selectable
{
    float current;
    float min;
    float max = 1f;

    /// <summary>Changing a bound moves the value inside the new range (and tells the listeners if it moved).</summary>
    public float minValue { get => min; set { if (min == value) return; min = value; Set(current, true); } }
    public float maxValue { get => max; set { if (max == value) return; max = value; Set(current, true); } }
    public bool wholeNumbers { get; set; }
    public UIEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => current;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float normalizedValue
    {
        get => max > min ? (current - min) / (max - min) : 0;
        set => this.value = min + System.Math.Clamp(value, 0f, 1f) * (max - min);
    }

    void Set(float v, bool notify)
    {
        // Not Math.Clamp: a scene may set the minimum before raising the maximum above it.
        if (v > max) v = max;
        if (v < min) v = min;
        if (wholeNumbers) v = MathF.Round(v);
        if (v == current) return;
        current = v;
        if (notify) onValueChanged.Invoke(v);
    }

    internal override void Tap(System.Numerics.Vector2 canvasPoint) => DragTo(canvasPoint);

    internal void DragTo(System.Numerics.Vector2 canvasPoint)
    {
        if (!IsInteractable()) return;
        var r = CanvasRect;
        var t = r.width > 0 ? System.Math.Clamp((canvasPoint.X - r.x) / r.width, 0f, 1f) : 0f;
        value = min + t * (max - min);
    }
}
