namespace Zelvaro.Game;

/// <summary>
/// The menu's pressable widgets: the pieces of <see cref="Widgets"/> with the menu's click on every
/// press. Rectangles are in canvas units relative to the parent element.
/// </summary>
public sealed class MenuWidgets
{
    readonly AudioSource? clicks;
    readonly AudioClip click = new("Click", 0.08f, SoundKind.Click);

    public MenuWidgets(AudioSource? clickSource) { clicks = clickSource; }

    /// <summary>A rounded surface that can be pressed, with nothing on it yet.</summary>
    public Button Pressable(GameObject parent, string name, Rect rect, Action onClick, Color? fill = null)
    {
        var button = Widgets.Pressable(parent, name, rect, fill ?? Palette.Card);
        button.onClick.AddListener(() => clicks?.PlayOneShot(click));
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A rounded button with a label (its first child) and an optional icon left of the text.</summary>
    public Button Button(GameObject parent, string name, Rect rect, string text, Action onClick, Color? fill = null, Icon icon = Icon.None, int fontSize = 26)
    {
        var button = Pressable(parent, name, rect, onClick, fill);
        var go = button.gameObject;
        var iconSize = System.Math.Min(rect.height - 20f, 40f);
        bool hasIcon = icon != Icon.None;
        bool hasText = text.Length > 0;
        var textLeft = hasIcon && hasText ? iconSize + 20f : 8f;
        var ink = Widgets.InkOn(fill ?? Palette.Card);
        Widgets.Label(go, "Label", new Rect(textLeft, 0, rect.width - textLeft - 8f, rect.height), text, fontSize, ink, bold: true);
        if (hasIcon)
        {
            var iconRect = hasText
                ? new Rect(16f, (rect.height - iconSize) / 2, iconSize, iconSize)
                : new Rect((rect.width - iconSize) / 2, (rect.height - iconSize) / 2, iconSize, iconSize);
            Widgets.Glyph(go, "Icon", iconRect, icon, ink);
        }
        return button;
    }

    /// <summary>A square button with an icon above its label.</summary>
    public Button Tile(GameObject parent, string name, Rect rect, string title, Icon icon, Action onClick)
    {
        var button = Pressable(parent, name, rect, onClick);
        var go = button.gameObject;
        Widgets.Label(go, "Label", new Rect(4f, rect.height - 38f, rect.width - 8f, 28f), title, 18, Palette.Muted, bold: true);
        Widgets.Glyph(go, "Icon", new Rect((rect.width - 48f) / 2, 16f, 48f, 48f), icon, Palette.Ink);
        return button;
    }

    /// <summary>An on/off switch (drawn by the renderer) on a row with a caption; <paramref name="changed"/> receives the toggle.</summary>
    public Toggle Switch(GameObject parent, string name, Rect rect, string caption, bool startsOn, Action<Toggle> changed)
    {
        var row = Widgets.Box(parent, name + "Row", rect, Palette.Card, Palette.ButtonRadius).gameObject;
        Widgets.Label(row, "Caption", new Rect(18f, 0, rect.width - 120f, rect.height), caption, 22, align: TextAnchor.MiddleLeft, bold: true);
        var toggle = Widgets.Node(row, name).AddComponent<Toggle>();
        toggle.rect = new Rect(rect.width - 96f, (rect.height - 40f) / 2, 80f, 40f);
        toggle.SetIsOnWithoutNotify(startsOn);
        toggle.onValueChanged.AddListener(_ => clicks?.PlayOneShot(click));
        toggle.onValueChanged.AddListener(_ => changed(toggle));
        return toggle;
    }

    /// <summary>A chip that fills with the accent when chosen (for one-of-several choices).</summary>
    public Toggle Chip(GameObject parent, string name, Rect rect, string caption, Action<Toggle> changed)
    {
        var go = Widgets.Node(parent, name);
        var background = go.AddComponent<Image>();
        background.rect = rect;
        background.cornerRadius = Palette.ButtonRadius;
        var toggle = go.AddComponent<Toggle>();
        toggle.rect = rect;
        var label = Widgets.Label(go, "Label", new Rect(0, 0, rect.width, rect.height), caption, 22, bold: true);
        go.AddComponent<ToggleView>(v => { v.toggle = toggle; v.background = background; v.label = label; });
        toggle.onValueChanged.AddListener(_ => clicks?.PlayOneShot(click));
        toggle.onValueChanged.AddListener(_ => changed(toggle));
        return toggle;
    }
}
