namespace Zelvaro.Game;

/// <summary>
/// The widget pieces every screen of the game is built from (the menu, the race's heads-up display
/// and panels, the service popups, the splash), so layout code reads as a list of rectangles in the
/// colours of <see cref="Palette"/>. Rectangles are in canvas units relative to the parent element.
/// Nothing here makes a sound: the menu adds its click through <see cref="MenuWidgets"/>, the race
/// adds one to every tapped button once its panels are built.
/// </summary>
public static class Widgets
{
    public static readonly Rect FullScreenRect = new(0, 0, Zelvaro.Engine.Canvas.ReferenceWidth, Zelvaro.Engine.Canvas.ReferenceHeight);

    public static GameObject Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>An empty object under <paramref name="parent"/>.</summary>
    public static GameObject Node(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>A new object under <paramref name="parent"/> carrying one element at <paramref name="rect"/>.</summary>
    public static T Add<T>(GameObject parent, string name, Rect rect) where T : UIElement, new()
    {
        var element = Node(parent, name).AddComponent<T>();
        element.rect = rect;
        return element;
    }

    /// <summary>An invisible element that holds others (a panel's root, a row).</summary>
    public static GameObject Group(GameObject parent, string name, Rect rect)
    {
        var holder = Add<Image>(parent, name, rect);
        holder.color = Palette.Clear;
        holder.raycastTarget = false;
        return holder.gameObject;
    }

    /// <summary>A flat or gradient rounded rectangle; taps pass through it unless it <paramref name="catchesTaps"/>.</summary>
    public static Image Box(GameObject parent, string name, Rect rect, Color color, float radius = 0f, Color? bottom = null, bool catchesTaps = false)
    {
        var box = Add<Image>(parent, name, rect);
        box.color = color;
        box.cornerRadius = radius;
        box.gradientBottom = bottom;
        box.raycastTarget = catchesTaps;
        return box;
    }

    /// <summary>A surface that stops taps from reaching what lies beneath it.</summary>
    public static Image Panel(GameObject parent, string name, Rect rect, Color color, float radius = Palette.Radius, Color? bottom = null) =>
        Box(parent, name, rect, color, radius, bottom, catchesTaps: true);

    /// <summary>An icon on its own, filling <paramref name="rect"/>.</summary>
    public static Image Glyph(GameObject parent, string name, Rect rect, Icon icon, Color color)
    {
        var image = Box(parent, name, rect, Palette.Clear);
        image.icon = icon;
        image.iconColor = color;
        return image;
    }

    public static Text Label(GameObject parent, string name, Rect rect, string text, int size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = Add<Text>(parent, name, rect);
        label.text = text;
        label.fontSize = size;
        label.color = color ?? Palette.Ink;
        label.alignment = align;
        label.bold = bold;
        return label;
    }

    /// <summary>Type that reads on a surface of <paramref name="fill"/>: dark on the accent, white on anything else.</summary>
    public static Color InkOn(Color fill) => fill == Palette.Accent ? Palette.AccentInk : Palette.Ink;

    /// <summary>A rounded surface that can be pressed, shading down to <see cref="Palette.Darker"/>, with nothing on it yet.</summary>
    public static Button Pressable(GameObject parent, string name, Rect rect, Color fill, float radius = Palette.ButtonRadius)
    {
        var face = Box(parent, name, rect, fill, radius, Palette.Darker(fill), catchesTaps: true);
        var button = face.gameObject.AddComponent<Button>();
        button.rect = rect;
        return button;
    }

    /// <summary>
    /// The race's rounded button: a bold shadowed label, and an icon before it when one is given;
    /// the text centres in the room right of the icon, so a long word never runs into it.
    /// </summary>
    public static Button TextButton(GameObject parent, string name, Rect rect, string text, Color color, Icon icon = Icon.None, int fontSize = 30)
    {
        var button = Pressable(parent, name, rect, color, MathF.Min(18f, rect.height / 2f));
        var face = button.gameObject;
        var ink = InkOn(color);
        float textLeft = 0f, textRight = 0f;
        if (icon != Icon.None)
        {
            float size = MathF.Min(rect.height * 0.5f, 32f), pad = rect.height * 0.25f;
            Glyph(face, "Icon", new Rect(pad, (rect.height - size) / 2f, size, size), icon, ink);
            textLeft = pad + size + 4f;
            textRight = pad / 2f;
        }
        var label = Label(face, "Label", new Rect(textLeft, 0, rect.width - textLeft - textRight, rect.height), text, fontSize, ink, bold: true);
        label.shadow = ink == Palette.Ink;
        return button;
    }

    /// <summary>A round-cornered square button showing only an icon, with an optional caption under it.</summary>
    public static Button IconButton(GameObject parent, string name, Rect rect, Icon icon, Color color, string caption = "")
    {
        var face = Box(parent, name, rect, color, rect.width / 4f, catchesTaps: true);
        face.icon = caption.Length == 0 ? icon : Icon.None;
        face.iconColor = Palette.Ink;
        var button = face.gameObject.AddComponent<Button>();
        button.rect = rect;
        if (caption.Length > 0)
        {
            float size = rect.height * 0.5f;
            Glyph(face.gameObject, "Icon", new Rect((rect.width - size) / 2f, rect.height * 0.12f, size, size), icon, Palette.Ink);
            Label(face.gameObject, "Label", new Rect(0, rect.height * 0.62f, rect.width, rect.height * 0.34f), caption, (int)(rect.height * 0.2f), bold: true);
        }
        return button;
    }

    /// <summary>A slider the player drags (drawn by the renderer).</summary>
    public static Slider Slider(GameObject parent, string name, Rect rect, float min, float max, float start)
    {
        var slider = Add<Slider>(parent, name, rect);
        slider.minValue = min;
        slider.maxValue = max;
        slider.SetValueWithoutNotify(start);
        return slider;
    }

    /// <summary>
    /// A bar that shows a slider's value: a rounded <paramref name="track"/> with a fill in
    /// <paramref name="fillColor"/>, turning <paramref name="lowColor"/> under the share
    /// <paramref name="lowBelow"/>. Taps never move it. A <paramref name="dimmed"/> bar is drawn as
    /// the renderer draws anything not interactable (the garage's power bars, which only inform).
    /// </summary>
    public static Slider Bar(GameObject parent, string name, Rect rect, Color fillColor, float minValue, float maxValue, float start,
        Color track, Color? lowColor = null, float lowBelow = 0f, bool dimmed = false)
    {
        var trackBox = Box(parent, name, rect, track, rect.height / 2f);
        var fill = Box(trackBox.gameObject, "Fill", new Rect(0, 0, rect.width, rect.height), fillColor, rect.height / 2f);
        fill.filled = true;
        fill.fillMethod = FillMethod.Horizontal;
        var slider = trackBox.gameObject.AddComponent<Slider>();
        slider.rect = rect;
        slider.raycastTarget = false;
        slider.interactable = !dimmed;
        slider.minValue = minValue;
        slider.maxValue = maxValue;
        slider.SetValueWithoutNotify(start);
        fill.fillAmount = slider.normalizedValue;
        trackBox.gameObject.AddComponent<SliderFill>(look =>
        {
            look.slider = slider;
            look.fill = fill;
            look.normalColor = fillColor;
            look.lowColor = lowColor ?? fillColor;
            look.lowBelow = lowBelow;
        });
        return slider;
    }

    /// <summary>An on/off switch drawn by the game: a rounded track with a sliding knob and an ON/OFF word.</summary>
    public static Toggle Switch(GameObject parent, string name, Rect rect)
    {
        var track = Box(parent, name, rect, Palette.Accent, rect.height / 2f, catchesTaps: true);
        float knobSize = rect.height - 8f;
        var knob = Box(track.gameObject, "Knob", new Rect(rect.width - knobSize - 4f, 4f, knobSize, knobSize), Palette.Ink, knobSize / 2f);
        var state = Label(track.gameObject, "State", new Rect(0, 0, rect.width, rect.height), "ON", (int)(rect.height * 0.4f), bold: true);
        var toggle = track.gameObject.AddComponent<Toggle>();
        toggle.rect = rect;
        toggle.SetIsOnWithoutNotify(true);
        track.gameObject.AddComponent<ToggleSwitchLook>(look =>
        {
            look.toggle = toggle;
            look.track = track;
            look.knob = knob;
            look.state = state;
            look.onColor = Palette.Accent;
            look.offColor = Palette.SwitchOff;
        });
        return toggle;
    }

    /// <summary>A round star badge whose star is bright while the badge holds <paramref name="litColor"/>.</summary>
    public static Image Star(GameObject parent, string name, Rect rect, Color litColor, Color litIcon, Color dimIcon, Color? initial = null)
    {
        var badge = Box(parent, name, rect, initial ?? litColor, rect.width / 2f);
        badge.icon = Icon.Star;
        badge.iconColor = litIcon;
        badge.outlineColor = Palette.StarRim;
        badge.gameObject.AddComponent<StarBadge>(look =>
        {
            look.image = badge;
            look.litColor = litColor;
            look.litIcon = litIcon;
            look.dimIcon = dimIcon;
        });
        return badge;
    }

    /// <summary>A pill with an icon and a number (the coin balance, the star total); a number too long for it is drawn smaller.</summary>
    public static Text Counter(GameObject parent, string name, Rect rect, Icon icon, Color iconColor)
    {
        var pill = Box(parent, name, rect, Palette.Panel, rect.height / 2).gameObject;
        Glyph(pill, "Icon", new Rect(10f, (rect.height - 32f) / 2, 32f, 32f), icon, iconColor);
        var value = Label(pill, "Value", new Rect(48f, 0, rect.width - 60f, rect.height), "0", 26, align: TextAnchor.MiddleLeft, bold: true);
        value.overflow = TextOverflow.Shrink;
        return value;
    }

    /// <summary>
    /// A popup: a dimmed backdrop over the whole canvas that swallows taps, with a rounded panel of the
    /// given size in its middle that pops in when shown. Returns the panel; the popup's root is the panel's parent.
    /// </summary>
    public static Image Popup(GameObject parent, string name, float width, float height, out PopupPanel popup)
    {
        var root = Node(parent, name);
        var backdrop = root.AddComponent<Image>();
        backdrop.rect = FullScreenRect;
        backdrop.color = Palette.Dim;
        var panel = Panel(root, "Panel", Rect.Centered(Zelvaro.Engine.Canvas.ReferenceWidth / 2, Zelvaro.Engine.Canvas.ReferenceHeight / 2, width, height), Palette.Panel, Palette.Radius, Palette.BackdropBottom);
        panel.outlineColor = Palette.PopupRim;
        var animator = panel.gameObject.AddComponent<Animator>();
        popup = root.AddComponent<PopupPanel>(p => p.pop = animator);
        return panel;
    }

    /// <summary>A popup's rounded button with a bold white label.</summary>
    public static Button PopupButton(GameObject parent, string name, Rect rect, string text, Action? onClick = null, Color? fill = null, int fontSize = 26)
    {
        var button = Pressable(parent, name, rect, fill ?? Palette.Accent);
        Label(button.gameObject, "Label", new Rect(0, 0, rect.width, rect.height), text, fontSize, bold: true);
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>The round close button in a panel's top-right corner.</summary>
    public static Button CloseButton(Image panel, Action onClick)
    {
        const float size = 52f;
        var rect = new Rect(panel.rect.width - size - 14f, 14f, size, size);
        var face = Box(panel.gameObject, "CloseButton", rect, Palette.Card, size / 2, catchesTaps: true);
        face.icon = Icon.Close;
        face.iconColor = Palette.Muted;
        var button = face.gameObject.AddComponent<Button>();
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
        var picture = Box(parent, name, rect, placeholder, Palette.ButtonRadius, Palette.Shade(placeholder, 0.55f), catchesTaps: true);
        picture.icon = Icon.Car;
        picture.iconColor = Palette.PicturePlaceholderIcon;
        tap = picture.gameObject.AddComponent<Button>();
        tap.rect = rect;
        picture.gameObject.AddComponent<PromoPicture>(p => p.picture = picture);
        return picture;
    }
}
