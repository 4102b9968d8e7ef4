namespace Zelvaro.Game;

/// <summary>
/// The desktop's extra settings sections, DISPLAY, CONTROLS and WORLD RECORDS: each opens from a button in the
/// settings window's title row as a window of the same size and look over it, with a back arrow to
/// the settings and the close button that leaves them all. The arrow keys and Enter reach every
/// widget of the settings and of the sections; Esc goes back one step.
/// </summary>
public static class SettingsSections
{
    public const float WindowWidth = 900f, WindowHeight = 632f;

    /// <summary>Adds the section buttons and the keyboard to the settings <paramref name="window"/>, and builds both sections.</summary>
    public static void Attach(MainMenu menu, MenuWidgets ui, GameObject window)
    {
        void CloseAll()
        {
            menu.SettingActive(false);
            menu.CurrentPanel(0);
        }
        var display = DisplaySettingsLayout.Build(ui, CloseAll);
        var controls = ControlsSettingsLayout.Build(ui, CloseAll);
        var records = RecordsSettingsLayout.Build(ui, CloseAll);
        ui.Button(window, "DisplaySectionButton", new Rect(20, 16, 146, 52), "DISPLAY", () => display.SetActive(true), Palette.Track, fontSize: 19);
        ui.Button(window, "ControlsSectionButton", new Rect(176, 16, 146, 52), "CONTROLS", () => controls.SetActive(true), Palette.Track, fontSize: 19);
        ui.Button(window, "RecordsSectionButton", new Rect(668, 16, 150, 52), "RECORDS", () => records.SetActive(true), Palette.Track, Icon.Trophy, 19);
        window.AddComponent<KeyboardNavigator>(n =>
        {
            n.initialFocus = menu.menuGUI.audio;
            n.onBack = CloseAll;
        });
    }

    /// <summary>
    /// A section's window over the settings: the dimmed backdrop, the panel with its title, the back
    /// arrow and the close button. Returns the window; its canvas is the window's parent.
    /// </summary>
    public static GameObject Section(MenuWidgets ui, string name, string title, Action closeAll, out GameObject canvas)
    {
        var overlay = Widgets.Canvas(name, 12);
        canvas = overlay;
        Widgets.Panel(overlay, "Dim", new Rect(0, 0, 1280, 720), Palette.Dim, 0f);
        var window = Widgets.Panel(overlay, "Window", new Rect(190, 44, WindowWidth, WindowHeight), Palette.Panel.WithAlpha(1f), Palette.Radius + 6f).gameObject;
        Widgets.Label(window, "Title", new Rect(0, 18, WindowWidth, 44), title, 34, bold: true);
        ui.Button(window, "BackButton", new Rect(18, 16, 52, 52), "", () => overlay.SetActive(false), Palette.Card, Icon.ArrowLeft);
        ui.Button(window, "CloseButton", new Rect(830, 16, 52, 52), "", () =>
        {
            overlay.SetActive(false);
            closeAll();
        }, Palette.Card, Icon.Close);
        overlay.SetActive(false);
        return window;
    }

    /// <summary>A row's caption on the left of the window, centred on the row's controls (<paramref name="top"/>, <paramref name="height"/>).</summary>
    public static Text Caption(GameObject window, string name, float top, float height, string text) =>
        Widgets.Label(window, name, new Rect(30, top + height / 2f - 20f, 170, 40), text, 20, Palette.Muted, TextAnchor.MiddleLeft, true);
}
