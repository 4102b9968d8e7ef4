namespace Zelvaro.Game;

/// <summary>
/// The settings' WORLD RECORDS section: the name the shared records show (typed on the keyboard),
/// the records server this game talks to (none: nothing is sent), the player's id, and deleting every
/// record the server holds of this player, behind a question.
/// </summary>
public static class RecordsSettingsLayout
{
    public static GameObject Build(MenuWidgets ui, Action closeAll)
    {
        var window = SettingsSections.Section(ui, "RecordsSettings", "WORLD RECORDS", closeAll, out var canvas);
        // Built open, so that the buttons' labels can be found; closed again below.
        canvas.SetActive(true);
        const float left = 220f, width = 640f;
        SettingsSections.Caption(window, "NameCaption", 100, 60, "NAME");
        var nameButton = ui.Button(window, "NameButton", new Rect(left, 100, width, 60), "", () => canvas.GetComponent<PlayerNameView>()!.Press(), Palette.Card, fontSize: 26);
        var hint = Widgets.Label(window, "NameHint", new Rect(left, 166, width, 48), "", 17, Palette.Muted, TextAnchor.MiddleLeft);

        SettingsSections.Caption(window, "ServerCaption", 230, 48, "SERVER");
        var server = Widgets.Label(window, "Server", new Rect(left, 230, width, 48), "", 18, align: TextAnchor.MiddleLeft);
        SettingsSections.Caption(window, "IdCaption", 290, 48, "PLAYER ID");
        var id = Widgets.Label(window, "PlayerId", new Rect(left, 290, width, 48), "", 18, Palette.Muted, TextAnchor.MiddleLeft);

        var question = ConfirmPopup.Build("ForgetQuestion", 40);
        var status = Widgets.Label(window, "ForgetStatus", new Rect(left, 440, width, 60), "", 18, Palette.Muted, TextAnchor.MiddleLeft);
        var forget = ui.Button(window, "ForgetButton", new Rect(left, 370, 420, 60), "DELETE MY WORLD RECORDS", () => question.Ask(
            "DELETE YOUR WORLD RECORDS?", "Your laps, scores and name are removed from the records server. Your own records stay here.",
            "DELETE", () => canvas.GetComponent<PlayerNameView>()!.Forget(), "KEEP"), Palette.Card, fontSize: 22);
        forget.Label!.color = Palette.Danger;

        var navigator = window.AddComponent<KeyboardNavigator>(n =>
        {
            n.initialFocus = nameButton;
            n.onBack = () =>
            {
                if (canvas.GetComponent<PlayerNameView>() is { editing: true } view) view.Cancel();
                else canvas.SetActive(false);
            };
        });
        var nameLabel = nameButton.Label!;
        canvas.SetActive(false);
        canvas.AddComponent<PlayerNameView>(v =>
        {
            v.nameLabel = nameLabel;
            v.hint = hint;
            v.server = server;
            v.playerId = id;
            v.forgetButton = forget;
            v.forgetStatus = status;
            v.navigator = navigator;
        });
        return canvas;
    }
}
