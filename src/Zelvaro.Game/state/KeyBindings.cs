namespace Zelvaro.Game;

/// <summary>
/// The player's key bindings in the preference store: one string per slot holding the key's name
/// ("Space", "LeftShift"), "None" for an empty slot, nothing stored for the default. A name the game
/// does not know, a reserved key or a key another slot already holds reads as that slot's default
/// (or empty, when the default is taken), with one log line. Every change is stored at once and
/// handed to the driving kit.
/// </summary>
public static class KeyBindings
{
    const string EmptySlot = "None";

    /// <summary>The bindings as stored.</summary>
    public static KeyBindingSet Load()
    {
        var set = new KeyBindingSet();
        foreach (var action in KeyBindingSet.Actions)
            foreach (var slot in new[] { KeySlot.Main, KeySlot.Alternate })
            {
                var key = PrefKeys.KeyBinding(action, slot);
                var fallback = KeyBindingSet.DefaultKey(action, slot);
                var chosen = StoredSetting.Text(key, fallback, TryParseKey, "the name of a key that can be bound", fallback.ToString());
                if (set.Find(chosen) is { } holder)
                {
                    // Two slots naming one key (an edited file): the first keeps it.
                    StoredSetting.ReportOnce(key, $"Preference {key} names {chosen}, which {PrefKeys.KeyBinding(holder.action, holder.slot)} already holds; leaving it empty");
                    chosen = KeyCode.None;
                }
                set.Load(action, slot, chosen);
            }
        return set;
    }

    /// <summary>Binds a key with the swap rule, stores every slot that changed and hands the keys to the kit.</summary>
    public static (ControlAction action, KeySlot slot)? Bind(ControlAction action, KeySlot slot, KeyCode key)
    {
        var set = Load();
        var swapped = set.Bind(action, slot, key);
        Store(set, action, slot);
        if (swapped is { } other) Store(set, other.action, other.slot);
        ApplyToKit(set);
        return swapped;
    }

    public static void Clear(ControlAction action, KeySlot slot)
    {
        var set = Load();
        set.Clear(action, slot);
        Store(set, action, slot);
        ApplyToKit(set);
    }

    /// <summary>Forgets every binding, so each slot reads its default again.</summary>
    public static void ResetToDefaults()
    {
        foreach (var action in KeyBindingSet.Actions)
        {
            PlayerPrefs.DeleteKey(PrefKeys.KeyBinding(action, KeySlot.Main));
            PlayerPrefs.DeleteKey(PrefKeys.KeyBinding(action, KeySlot.Alternate));
        }
        ApplyToKit(KeyBindingSet.Defaults());
    }

    /// <summary>Hands the stored bindings to the driving kit (a race does this when it starts).</summary>
    public static KeyBindingSet ApplyToKit()
    {
        var set = Load();
        ApplyToKit(set);
        return set;
    }

    static void ApplyToKit(KeyBindingSet set) => Zelvaro.Driving.KitContext.Current.DriveKeys = set.ToDriveKeys();

    static void Store(KeyBindingSet set, ControlAction action, KeySlot slot)
    {
        var key = set[action, slot];
        PlayerPrefs.SetString(PrefKeys.KeyBinding(action, slot), key == KeyCode.None ? EmptySlot : key.ToString());
    }

    /// <summary>A key's stored name, exactly as the game writes it.</summary>
    public static bool TryParseKey(string text, out KeyCode key)
    {
        key = KeyCode.None;
        if (text == EmptySlot) return true;
        // Names only: Enum.TryParse would also take numbers and other letter cases.
        foreach (var candidate in Enum.GetValues<KeyCode>())
        {
            if (candidate == KeyCode.None || candidate.ToString() != text) continue;
            if (!KeyBindingSet.IsBindable(candidate)) return false;
            key = candidate;
            return true;
        }
        return false;
    }

    /// <summary>How a key reads on the settings screen.</summary>
    public static string KeyLabel(KeyCode key) => key switch
    {
        KeyCode.None => "—",
        KeyCode.Zero => "0", KeyCode.One => "1", KeyCode.Two => "2", KeyCode.Three => "3", KeyCode.Four => "4",
        KeyCode.Five => "5", KeyCode.Six => "6", KeyCode.Seven => "7", KeyCode.Eight => "8", KeyCode.Nine => "9",
        KeyCode.LeftShift => "L SHIFT", KeyCode.RightShift => "R SHIFT",
        KeyCode.LeftControl => "L CTRL", KeyCode.RightControl => "R CTRL",
        KeyCode.LeftAlt => "L ALT", KeyCode.RightAlt => "R ALT",
        KeyCode.PageUp => "PAGE UP", KeyCode.PageDown => "PAGE DOWN",
        KeyCode.Escape => "ESC", KeyCode.Backspace => "BACKSPACE",
        KeyCode.Minus => "-", KeyCode.Equal => "=", KeyCode.Comma => ",", KeyCode.Period => ".", KeyCode.Slash => "/",
        KeyCode.Apostrophe => "'", KeyCode.Semicolon => ";", KeyCode.LeftBracket => "[", KeyCode.RightBracket => "]",
        KeyCode.Backslash => "\\", KeyCode.Grave => "`", KeyCode.CapsLock => "CAPS LOCK",
        KeyCode.KpDecimal => "NUM .", KeyCode.KpDivide => "NUM /", KeyCode.KpMultiply => "NUM *",
        KeyCode.KpSubtract => "NUM -", KeyCode.KpAdd => "NUM +", KeyCode.KpEnter => "NUM ENTER",
        >= KeyCode.Kp0 and <= KeyCode.Kp9 => "NUM " + (key - KeyCode.Kp0),
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>What the control is called on the settings screen.</summary>
    public static string ActionLabel(ControlAction action) => action switch
    {
        ControlAction.SteerLeft => "STEER LEFT",
        ControlAction.SteerRight => "STEER RIGHT",
        ControlAction.Throttle => "THROTTLE",
        ControlAction.Brake => "BRAKE / REVERSE",
        ControlAction.Handbrake => "HANDBRAKE",
        ControlAction.Pause => "PAUSE",
        ControlAction.Camera => "CAMERA",
        ControlAction.Restart => "RESTART",
        _ => action.ToString().ToUpperInvariant(),
    };

    /// <summary>The gamepad's control for each action, fixed (the race and the kit read these).</summary>
    public static string GamepadLabel(ControlAction action) => action switch
    {
        ControlAction.SteerLeft => "STICK LEFT",
        ControlAction.SteerRight => "STICK RIGHT",
        ControlAction.Throttle => "RIGHT TRIGGER",
        ControlAction.Brake => "LEFT TRIGGER",
        ControlAction.Handbrake => "A (SOUTH)",
        ControlAction.Pause => "START",
        ControlAction.Camera => "Y (NORTH)",
        ControlAction.Restart => "BACK / SELECT",
        _ => "",
    };
}
