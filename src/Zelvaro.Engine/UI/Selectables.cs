namespace Zelvaro.Engine;

/// <summary>An element a player can operate. Not interactable means it ignores taps.</summary>
public abstract class Selectable : UIElement
{
    public bool interactable { get; set; } = true;
    /// <summary>A finger is down on it right now (for the pressed look and hold-to-drive buttons).</summary>
    public bool isPressed { get; internal set; }

    /// <summary>The first label on or under this element, if any.</summary>
    public Text? Label => GetComponentInChildren<Text>();

    internal abstract void Tap(System.Numerics.Vector2 canvasPoint);
}

public sealed class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    internal override void Tap(System.Numerics.Vector2 canvasPoint) => Press();

    /// <summary>Presses the button as a tap would; nothing happens when it cannot be operated.</summary>
    public bool Press()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        onClick.Invoke();
        return true;
    }
}

public sealed class Toggle : Selectable
{
    bool on;

    public UIEvent<bool> onValueChanged { get; } = new();
    public ToggleGroup? group { get; set; }

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            if (!value && group is { allowSwitchOff: false } && group.ActiveCount(this) == 0) return;
            on = value;
            if (value) group?.NotifyOn(this);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => on = value;

    internal override void Tap(System.Numerics.Vector2 canvasPoint)
    {
        if (!interactable || !isActiveAndEnabled) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one toggle of a group on.</summary>
public sealed class ToggleGroup : MonoBehaviour
{
    readonly List<Toggle> members = new();
    public bool allowSwitchOff { get; set; }

    public void Register(Toggle t) { if (!members.Contains(t)) members.Add(t); t.group = this; }

    internal int ActiveCount(Toggle except) => members.Count(m => m != except && m.isOn);

    internal void NotifyOn(Toggle on)
    {
        foreach (var m in members)
            if (m != on && m.isOn) m.isOn = false;
    }
}

public sealed class Slider : Selectable
{
    float current;

    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    public bool wholeNumbers { get; set; }
    public UIEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => current;
        set
        {
            var v = System.Math.Clamp(value, minValue, maxValue);
            if (wholeNumbers) v = MathF.Round(v);
            if (v == current) return;
            current = v;
            onValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v) => current = System.Math.Clamp(v, minValue, maxValue);

    public float normalizedValue => maxValue > minValue ? (current - minValue) / (maxValue - minValue) : 0;

    internal override void Tap(System.Numerics.Vector2 canvasPoint) => DragTo(canvasPoint);

    internal void DragTo(System.Numerics.Vector2 canvasPoint)
    {
        if (!interactable || !isActiveAndEnabled) return;
        var r = CanvasRect;
        var t = r.width > 0 ? System.Math.Clamp((canvasPoint.X - r.x) / r.width, 0f, 1f) : 0f;
        value = minValue + t * (maxValue - minValue);
    }
}
