namespace Zelvaro.Game;

/// <summary>
/// Small builders for the menu's widgets, so the scene code reads as a layout. Rectangles are in
/// canvas units relative to the parent element. Every button plays the menu's click.
/// </summary>
public sealed class MenuWidgets
{
    readonly AudioSource? clicks;
    readonly AudioClip click = new("Click", 0.08f, SoundKind.Click);

    public MenuWidgets(AudioSource? clickSource) { clicks = clickSource; }

    public static GameObject Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }

    public static GameObject Node(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    public static Image Box(GameObject parent, string name, Rect rect, Color color, float radius = 0f, Color? bottom = null)
    {
        var image = Node(parent, name).AddComponent<Image>();
        image.rect = rect;
        image.color = color;
        image.cornerRadius = radius;
        image.gradientBottom = bottom;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A panel that stops taps from reaching what lies beneath it.</summary>
    public static Image Panel(GameObject parent, string name, Rect rect, Color color, float radius = Palette.Radius, Color? bottom = null)
    {
        var image = Box(parent, name, rect, color, radius, bottom);
        image.raycastTarget = true;
        return image;
    }

    public static Image Glyph(GameObject parent, string name, Rect rect, Icon icon, Color color)
    {
        var image = Box(parent, name, rect, Color.clear);
        image.icon = icon;
        image.iconColor = color;
        return image;
    }

    public static Text Label(GameObject parent, string name, Rect rect, string text, int size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = Node(parent, name).AddComponent<Text>();
        label.rect = rect;
        label.text = text;
        label.fontSize = size;
        label.color = color ?? Palette.Ink;
        label.alignment = align;
        label.bold = bold;
        return label;
    }

    /// <summary>A rounded surface that can be pressed, with nothing on it yet.</summary>
    public Button Pressable(GameObject parent, string name, Rect rect, Action onClick, Color? fill = null)
    {
        var go = Node(parent, name);
        var background = go.AddComponent<Image>();
        background.rect = rect;
        var color = fill ?? Palette.Card;
        background.color = color;
        background.gradientBottom = Palette.Darker(color);
        background.cornerRadius = Palette.ButtonRadius;
        var button = go.AddComponent<Button>();
        button.rect = rect;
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
        var ink = fill == Palette.Accent ? Palette.AccentInk : Palette.Ink;
        Label(go, "Label", new Rect(textLeft, 0, rect.width - textLeft - 8f, rect.height), text, fontSize, ink, bold: true);
        if (hasIcon)
        {
            var iconRect = hasText
                ? new Rect(16f, (rect.height - iconSize) / 2, iconSize, iconSize)
                : new Rect((rect.width - iconSize) / 2, (rect.height - iconSize) / 2, iconSize, iconSize);
            Glyph(go, "Icon", iconRect, icon, ink);
        }
        return button;
    }

    /// <summary>A square button with an icon above its label.</summary>
    public Button Tile(GameObject parent, string name, Rect rect, string title, Icon icon, Action onClick)
    {
        var button = Pressable(parent, name, rect, onClick);
        var go = button.gameObject;
        Label(go, "Label", new Rect(4f, rect.height - 38f, rect.width - 8f, 28f), title, 18, Palette.Muted, bold: true);
        Glyph(go, "Icon", new Rect((rect.width - 48f) / 2, 16f, 48f, 48f), icon, Palette.Ink);
        return button;
    }

    /// <summary>An on/off switch (drawn by the renderer) on a row with a caption; <paramref name="changed"/> receives the toggle.</summary>
    public Toggle Switch(GameObject parent, string name, Rect rect, string caption, bool startsOn, Action<Toggle> changed)
    {
        var row = Box(parent, name + "Row", rect, Palette.Card, Palette.ButtonRadius).gameObject;
        Label(row, "Caption", new Rect(18f, 0, rect.width - 120f, rect.height), caption, 22, align: TextAnchor.MiddleLeft, bold: true);
        var toggle = Node(row, name).AddComponent<Toggle>();
        toggle.rect = new Rect(rect.width - 96f, (rect.height - 40f) / 2, 80f, 40f);
        toggle.SetIsOnWithoutNotify(startsOn);
        toggle.onValueChanged.AddListener(_ => clicks?.PlayOneShot(click));
        toggle.onValueChanged.AddListener(_ => changed(toggle));
        return toggle;
    }

    /// <summary>A chip that fills with the accent when chosen (for one-of-several choices).</summary>
    public Toggle Chip(GameObject parent, string name, Rect rect, string caption, Action<Toggle> changed)
    {
        var go = Node(parent, name);
        var background = go.AddComponent<Image>();
        background.rect = rect;
        background.cornerRadius = Palette.ButtonRadius;
        var toggle = go.AddComponent<Toggle>();
        toggle.rect = rect;
        var label = Label(go, "Label", new Rect(0, 0, rect.width, rect.height), caption, 22, bold: true);
        go.AddComponent<ToggleView>(v => { v.toggle = toggle; v.background = background; v.label = label; });
        toggle.onValueChanged.AddListener(_ => clicks?.PlayOneShot(click));
        toggle.onValueChanged.AddListener(_ => changed(toggle));
        return toggle;
    }

    /// <summary>A slider the player drags (drawn by the renderer).</summary>
    public static Slider Slider(GameObject parent, string name, Rect rect, float min, float max, float start)
    {
        var slider = Node(parent, name).AddComponent<Slider>();
        slider.rect = rect;
        slider.minValue = min;
        slider.maxValue = max;
        slider.SetValueWithoutNotify(start);
        return slider;
    }

    /// <summary>A read-only slider drawn as a rounded bar with an accent fill (the garage's power bars).</summary>
    public static Slider Bar(GameObject parent, string name, Rect rect, float max)
    {
        var go = Node(parent, name);
        var track = go.AddComponent<Image>();
        track.rect = rect;
        track.color = Palette.Track;
        track.cornerRadius = rect.height / 2;
        track.raycastTarget = false;
        var slider = go.AddComponent<Slider>();
        slider.rect = rect;
        slider.maxValue = max;
        slider.interactable = false;
        var fill = Box(go, "Fill", new Rect(0, 0, rect.width, rect.height), Palette.Accent, rect.height / 2);
        fill.filled = true;
        fill.fillAmount = 0f;
        go.AddComponent<SliderView>(v => { v.slider = slider; v.fill = fill; });
        return slider;
    }

    /// <summary>A pill with an icon and a number (the coin balance, the star total).</summary>
    public static Text Counter(GameObject parent, string name, Rect rect, Icon icon, Color iconColor)
    {
        var pill = Box(parent, name, rect, Palette.Panel, rect.height / 2).gameObject;
        Glyph(pill, "Icon", new Rect(10f, (rect.height - 32f) / 2, 32f, 32f), icon, iconColor);
        return Label(pill, "Value", new Rect(48f, 0, rect.width - 60f, rect.height), "0", 26, align: TextAnchor.MiddleLeft, bold: true);
    }
}
