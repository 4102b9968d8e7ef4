namespace Zelvaro.Game;

/// <summary>Small builders for the race's flat, rounded UI, so the layout code reads as a list of rectangles.</summary>
public static class HudWidgets
{
    public static readonly Rect FullScreenRect = new(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    public static T Add<T>(GameObject parent, string name, Rect rect) where T : UIElement, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var element = go.AddComponent<T>();
        element.rect = rect;
        return element;
    }

    /// <summary>An invisible element that holds others (a panel's root, a row).</summary>
    public static GameObject Group(GameObject parent, string name, Rect rect)
    {
        var holder = Add<Image>(parent, name, rect);
        holder.color = Color.clear;
        holder.raycastTarget = false;
        return holder.gameObject;
    }

    public static Image Box(GameObject parent, string name, Rect rect, Color color, float cornerRadius, bool catchesTaps = false)
    {
        var box = Add<Image>(parent, name, rect);
        box.color = color;
        box.cornerRadius = cornerRadius;
        box.raycastTarget = catchesTaps;
        return box;
    }

    public static Text Label(GameObject parent, string name, Rect rect, string text, int fontSize,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = true)
    {
        var label = Add<Text>(parent, name, rect);
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = color ?? Palette.Ink;
        label.bold = bold;
        return label;
    }

    public static Image IconImage(GameObject parent, string name, Rect rect, Icon icon, Color iconColor)
    {
        var image = Box(parent, name, rect, Color.clear, 0f);
        image.icon = icon;
        image.iconColor = iconColor;
        return image;
    }

    /// <summary>A rounded button with a bold label, and an icon before it when one is given.</summary>
    public static Button TextButton(GameObject parent, string name, Rect rect, string text, Color color, Icon icon = Icon.None, int fontSize = 30)
    {
        var face = Box(parent, name, rect, color, MathF.Min(18f, rect.height / 2f), catchesTaps: true);
        face.gradientBottom = Palette.Darker(color);
        var ink = color == Palette.Accent ? Palette.AccentInk : Palette.Ink;
        var button = face.gameObject.AddComponent<Button>();
        button.rect = rect;
        float textLeft = 0f, textRight = 0f;
        if (icon != Icon.None)
        {
            // The text centres in the room right of the icon, so a long word never runs into it.
            float size = MathF.Min(rect.height * 0.5f, 32f), pad = rect.height * 0.25f;
            IconImage(face.gameObject, "Icon", new Rect(pad, (rect.height - size) / 2f, size, size), icon, ink);
            textLeft = pad + size + 4f;
            textRight = pad / 2f;
        }
        var label = Label(face.gameObject, "Label", new Rect(textLeft, 0, rect.width - textLeft - textRight, rect.height), text, fontSize, color: ink);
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
            IconImage(face.gameObject, "Icon", new Rect((rect.width - size) / 2f, rect.height * 0.12f, size, size), icon, Palette.Ink);
            Label(face.gameObject, "Label", new Rect(0, rect.height * 0.62f, rect.width, rect.height * 0.34f), caption, (int)(rect.height * 0.2f));
        }
        return button;
    }

    /// <summary>A bar that shows a slider's value: a rounded track with a fill in <paramref name="fillColor"/>. Taps do not move it.</summary>
    public static Slider Bar(GameObject parent, string name, Rect rect, Color fillColor, float minValue, float maxValue, Color? lowColor = null, float lowBelow = 0f)
    {
        var track = Box(parent, name, rect, Palette.HudTrack, rect.height / 2f);
        var fill = Box(track.gameObject, "Fill", new Rect(0, 0, rect.width, rect.height), fillColor, rect.height / 2f);
        fill.filled = true;
        fill.fillMethod = FillMethod.Horizontal;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.rect = rect;
        // Not a raycast target, so a tap can never move it; left interactable so the renderer does not grey the track.
        slider.raycastTarget = false;
        slider.minValue = minValue;
        slider.maxValue = maxValue;
        slider.SetValueWithoutNotify(maxValue);
        track.gameObject.AddComponent<SliderFill>(look =>
        {
            look.slider = slider;
            look.fill = fill;
            look.normalColor = fillColor;
            look.lowColor = lowColor ?? fillColor;
            look.lowBelow = lowBelow;
        });
        return slider;
    }

    /// <summary>An on/off switch: a rounded track with a sliding knob and an ON/OFF word.</summary>
    public static Toggle Switch(GameObject parent, string name, Rect rect)
    {
        var track = Box(parent, name, rect, Palette.Accent, rect.height / 2f, catchesTaps: true);
        float knobSize = rect.height - 8f;
        var knob = Box(track.gameObject, "Knob", new Rect(rect.width - knobSize - 4f, 4f, knobSize, knobSize), Palette.Ink, knobSize / 2f);
        var state = Label(track.gameObject, "State", new Rect(0, 0, rect.width, rect.height), "ON", (int)(rect.height * 0.4f));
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
        badge.outlineColor = new Color(0f, 0f, 0f, 0.35f);
        badge.gameObject.AddComponent<StarBadge>(look =>
        {
            look.image = badge;
            look.litColor = litColor;
            look.litIcon = litIcon;
            look.dimIcon = dimIcon;
        });
        return badge;
    }
}
