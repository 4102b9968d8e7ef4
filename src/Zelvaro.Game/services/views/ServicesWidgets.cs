namespace Zelvaro.Game;

/// <summary>
/// The few widget shapes the online-service popups are made of, in the menu's palette. Rectangles
/// are relative to the parent element.
/// </summary>
public static class ServicesWidgets
{
    // The popups sit on the menu's canvas, so they are made of the menu's own pieces.
    public static GameObject Node(GameObject parent, string name) => MenuWidgets.Node(parent, name);

    public static Image Box(GameObject parent, string name, Rect rect, Color color, float radius = 0f, Color? bottom = null) =>
        MenuWidgets.Box(parent, name, rect, color, radius, bottom);

    public static Text Label(GameObject parent, string name, Rect rect, string text, int size, Color? color = null, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter) =>
        MenuWidgets.Label(parent, name, rect, text, size, color, align, bold);

    /// <summary>
    /// A popup: a dimmed backdrop over the whole canvas that swallows taps, with a rounded panel of the
    /// given size in its middle. Returns the panel; the popup's root is the panel's parent.
    /// </summary>
    public static Image Popup(GameObject parent, string name, float width, float height, out PopupPanel popup)
    {
        var root = Node(parent, name);
        var backdrop = root.AddComponent<Image>();
        backdrop.rect = new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        backdrop.color = Palette.Dim;
        var panel = Box(root, "Panel", Rect.Centered(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2, width, height), Palette.Panel, Palette.Radius, Palette.BackdropBottom);
        panel.raycastTarget = true;
        panel.outlineColor = new Color(1f, 1f, 1f, 0.08f);
        var animator = panel.gameObject.AddComponent<Animator>();
        popup = root.AddComponent<PopupPanel>(p => p.pop = animator);
        return panel;
    }

    /// <summary>A rounded button with a bold label.</summary>
    public static Button Button(GameObject parent, string name, Rect rect, string text, Action? onClick = null, Color? fill = null, int fontSize = 26)
    {
        var go = Node(parent, name);
        var face = go.AddComponent<Image>();
        face.rect = rect;
        var color = fill ?? Palette.Accent;
        face.color = color;
        face.gradientBottom = Palette.Darker(color);
        face.cornerRadius = Palette.ButtonRadius;
        var button = go.AddComponent<Button>();
        button.rect = rect;
        Label(go, "Label", new Rect(0, 0, rect.width, rect.height), text, fontSize, bold: true);
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>The round close button in a panel's top-right corner.</summary>
    public static Button CloseButton(Image panel, Action onClick)
    {
        const float size = 52f;
        var go = Node(panel.gameObject, "CloseButton");
        var face = go.AddComponent<Image>();
        var rect = new Rect(panel.rect.width - size - 14f, 14f, size, size);
        face.rect = rect;
        face.color = Palette.Card;
        face.cornerRadius = size / 2;
        face.icon = Icon.Close;
        face.iconColor = Palette.Muted;
        var button = go.AddComponent<Button>();
        button.rect = rect;
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A promotion tile's picture: a tinted placeholder with an icon until the feed's picture replaces
    /// it, tappable as a whole.
    /// </summary>
    public static Image Picture(GameObject parent, string name, Rect rect, Color placeholder, out Button tap)
    {
        var go = Node(parent, name);
        var picture = go.AddComponent<Image>();
        picture.rect = rect;
        picture.color = placeholder;
        picture.gradientBottom = Palette.Shade(placeholder, 0.55f);
        picture.cornerRadius = Palette.ButtonRadius;
        picture.icon = Icon.Car;
        picture.iconColor = new Color(1f, 1f, 1f, 0.85f);
        tap = go.AddComponent<Button>();
        tap.rect = rect;
        go.AddComponent<PromoPicture>(p => p.picture = picture);
        return picture;
    }
}
