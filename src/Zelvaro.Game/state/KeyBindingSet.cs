namespace Zelvaro.Game;

/// <summary>
/// The keys bound to every control, two each. A key does one thing: binding a key that another
/// control (or the other slot of the same control) already holds swaps the two, so the other one
/// takes over the key this slot had.
/// </summary>
public sealed class KeyBindingSet
{
    static readonly ControlAction[] AllActions = Enum.GetValues<ControlAction>();
    const int Slots = 2;

    readonly KeyCode[] keys = new KeyCode[AllActions.Length * Slots];

    /// <summary>Every control in the order the settings list them.</summary>
    public static IReadOnlyList<ControlAction> Actions => AllActions;

    public KeyCode this[ControlAction action, KeySlot slot]
    {
        get => keys[Index(action, slot)];
        private set => keys[Index(action, slot)] = value;
    }

    /// <summary>Arrows with WASD beside them, Space for the handbrake, P to pause (Esc always does too), C for the camera, R to restart.</summary>
    public static KeyBindingSet Defaults()
    {
        var set = new KeyBindingSet();
        foreach (var action in AllActions)
        {
            set[action, KeySlot.Main] = DefaultKey(action, KeySlot.Main);
            set[action, KeySlot.Alternate] = DefaultKey(action, KeySlot.Alternate);
        }
        return set;
    }

    public static KeyCode DefaultKey(ControlAction action, KeySlot slot) => (action, slot) switch
    {
        (ControlAction.SteerLeft, KeySlot.Main) => KeyCode.Left,
        (ControlAction.SteerLeft, KeySlot.Alternate) => KeyCode.A,
        (ControlAction.SteerRight, KeySlot.Main) => KeyCode.Right,
        (ControlAction.SteerRight, KeySlot.Alternate) => KeyCode.D,
        (ControlAction.Throttle, KeySlot.Main) => KeyCode.Up,
        (ControlAction.Throttle, KeySlot.Alternate) => KeyCode.W,
        (ControlAction.Brake, KeySlot.Main) => KeyCode.Down,
        (ControlAction.Brake, KeySlot.Alternate) => KeyCode.S,
        (ControlAction.Handbrake, KeySlot.Main) => KeyCode.Space,
        (ControlAction.Pause, KeySlot.Main) => KeyCode.P,
        (ControlAction.Camera, KeySlot.Main) => KeyCode.C,
        (ControlAction.Restart, KeySlot.Main) => KeyCode.R,
        _ => KeyCode.None,
    };

    /// <summary>
    /// Keys no control can take: Esc always pauses and closes, F11 switches full screen, F12 saves a
    /// screenshot.
    /// </summary>
    public static bool IsReserved(KeyCode key) => key is KeyCode.Escape or KeyCode.F11 or KeyCode.F12;

    /// <summary>A key a control can hold (None, an empty slot, counts as one).</summary>
    public static bool IsBindable(KeyCode key) => Enum.IsDefined(key) && !IsReserved(key);

    /// <summary>The control and slot holding <paramref name="key"/>, or null when none does (None is never held).</summary>
    public (ControlAction action, KeySlot slot)? Find(KeyCode key)
    {
        if (key == KeyCode.None) return null;
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] == key) return (AllActions[i / Slots], (KeySlot)(i % Slots));
        return null;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to one slot. When another slot held it, that slot receives the key
    /// this one had (which may be none) and is returned; binding a slot its own key changes nothing.
    /// </summary>
    public (ControlAction action, KeySlot slot)? Bind(ControlAction action, KeySlot slot, KeyCode key)
    {
        if (!IsBindable(key)) throw new ArgumentException($"{key} cannot be bound to a control", nameof(key));
        var previous = this[action, slot];
        var holder = Find(key);
        if (holder == (action, slot)) return null;
        if (holder is { } other) this[other.action, other.slot] = previous;
        this[action, slot] = key;
        return holder;
    }

    /// <summary>Empties one slot.</summary>
    public void Clear(ControlAction action, KeySlot slot) => this[action, slot] = KeyCode.None;

    /// <summary>The bound keys of a control, main first, empty slots left out.</summary>
    public KeyCode[] KeysOf(ControlAction action)
    {
        var main = this[action, KeySlot.Main];
        var alternate = this[action, KeySlot.Alternate];
        if (main == KeyCode.None) return alternate == KeyCode.None ? Array.Empty<KeyCode>() : new[] { alternate };
        return alternate == KeyCode.None ? new[] { main } : new[] { main, alternate };
    }

    /// <summary>The keys the driving kit reads for the car and the camera.</summary>
    public Zelvaro.Driving.DriveKeys ToDriveKeys() => new()
    {
        steerLeft = KeysOf(ControlAction.SteerLeft),
        steerRight = KeysOf(ControlAction.SteerRight),
        throttle = KeysOf(ControlAction.Throttle),
        brake = KeysOf(ControlAction.Brake),
        handbrake = KeysOf(ControlAction.Handbrake),
        camera = KeysOf(ControlAction.Camera),
    };

    /// <summary>Sets one slot as loaded from the store, where the swap rule does not apply.</summary>
    internal void Load(ControlAction action, KeySlot slot, KeyCode key) => this[action, slot] = key;

    static int Index(ControlAction action, KeySlot slot) => (int)action * Slots + (int)slot;
}
