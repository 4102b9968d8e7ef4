/*
 * Builds the key-binding page in one pass: a section window, a KeyCaptureView on it, then one row
 * per action with a button for each key slot. The capture view is made before the rows because
 * every key button is registered with it and calls its Begin when pressed. It is then given the
 * message label and the keyboard navigator, and its ResetToDefaults serves the reset button.
 */
namespace Zelvaro.Game;

/// <summary>
/// The CONTROLS section: for every control its two keys, each a button that waits for the next key
/// pressed, and the gamepad's fixed control beside them; "reset to defaults" below. A key another
/// control holds is swapped, never doubled, and a line under the list says what moved.
/// </summary>
public static class ControlsSettingsLayout
{
    /// <summary>
    /// Rows repeat every 50 units (44 + 6), so eight rows end at 112 + 8 * 50 - 6 = 506, above the
    /// message label at 524; a ninth would end at 556 and overlap it.
    /// </summary>
    const float RowTop = 112f, RowHeight = 44f, RowGap = 6f;
    const float KeyX = 262f, AlternateX = 462f, GamepadX = 668f, KeyWidth = 186f;

    public static GameObject Build(MenuWidgets ui, Action closeAll)
    {
        var window = SettingsSections.Section(ui, "ControlsSettings", "CONTROLS", closeAll, out var canvas);
        var capture = window.AddComponent<KeyCaptureView>();

        Heading(window, "ActionHeading", 30, "ACTION");
        Heading(window, "KeyHeading", KeyX, "KEY");
        Heading(window, "AlternateHeading", AlternateX, "SECOND KEY");
        Heading(window, "GamepadHeading", GamepadX, "GAMEPAD");

        Button? firstKey = null;
        var actions = KeyBindingSet.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            var row = Widgets.Box(window, action + "Row", new Rect(24, RowTop + i * (RowHeight + RowGap), 852, RowHeight), Palette.Card, Palette.ButtonRadius).gameObject;
            Widgets.Label(row, "Caption", new Rect(16, 0, 230, RowHeight), KeyBindings.ActionLabel(action), 21, align: TextAnchor.MiddleLeft, bold: true);
            // The note lies inside the caption's own box, which starts at 16, so the Pause caption
            // has 84 units before the two texts collide.
            if (action == ControlAction.Pause)
                Widgets.Label(row, "EscapeNote", new Rect(100, 0, 140, RowHeight), "+ ESC ALWAYS", 15, Palette.Muted, TextAnchor.MiddleLeft, true);
            foreach (var slot in new[] { KeySlot.Main, KeySlot.Alternate })
            {
                var keySlot = slot;
                // Column positions are window coordinates, but the button is a child of a row
                // starting at x 24, so 262 becomes 238 and 462 becomes 438.
                var x = (slot == KeySlot.Main ? KeyX : AlternateX) - 24f;
                var button = ui.Button(row, PrefKeys.KeyBinding(action, slot), new Rect(x, 5, KeyWidth, RowHeight - 10), "",
                    () => capture.Begin(action, keySlot), Palette.Track, fontSize: 20);
                capture.Register(action, slot, button);
                // Keeps the first button made, the main key of the first action, for the
                // navigator's initial focus.
                firstKey ??= button;
            }
            Widgets.Label(row, "Gamepad", new Rect(GamepadX - 24f + 8f, 0, 180, RowHeight), KeyBindings.GamepadLabel(action), 19, Palette.Muted, TextAnchor.MiddleLeft, true);
        }

        capture.message = Widgets.Label(window, "BindingMessage", new Rect(30, 524, 560, 84),
            "", 19, Palette.Muted, TextAnchor.MiddleLeft);
        ui.Button(window, "ResetBindingsButton", new Rect(610, 536, 266, 60), "reset to defaults", capture.ResetToDefaults, Palette.Card, Icon.Restart, 22);

        capture.navigator = window.AddComponent<KeyboardNavigator>(n =>
        {
            n.initialFocus = firstKey;
            // Back hides this section's canvas alone, without calling closeAll.
            n.onBack = () => canvas.SetActive(false);
        });
        return canvas;
    }

    static void Heading(GameObject window, string name, float x, string text) =>
        Widgets.Label(window, name, new Rect(x, 78, 190, 30), text, 17, Palette.Muted, TextAnchor.MiddleLeft, true);
}
