using System.Text.Json;

namespace Zelvaro.Desktop.Driver;

/// <summary>
/// The UI as the player sees it: every element active in the hierarchy under a root canvas, with
/// its path of object names from the canvas ("Canvas/Panel/Button").
/// </summary>
static class WidgetTree
{
    public readonly record struct Widget(UIElement Element, string Path);

    public static List<Widget> Active()
    {
        var found = new List<Widget>();
        foreach (var go in GameEngine.Current.ActiveScene.RootObjects.Concat(GameEngine.Current.PersistentScene.RootObjects).ToArray())
            Collect(go, null, found);
        return found;
    }

    static void Collect(GameObject go, string? canvasPath, List<Widget> into)
    {
        if (!go.activeInHierarchy) return;
        var path = canvasPath == null ? null : canvasPath + "/" + go.name;
        if (path == null && go.GetComponent<Canvas>() != null) path = go.name;
        if (path != null)
        {
            foreach (var component in go.Components)
                if (component is UIElement element and not Canvas && element.isActiveAndEnabled) into.Add(new Widget(element, path));
        }
        foreach (var child in go.transform.Children) Collect(child.gameObject, path, into);
    }

    public static string TypeName(UIElement element) => element switch
    {
        Button => "Button",
        Toggle => "Toggle",
        Slider => "Slider",
        Text => "Text",
        Image => "Image",
        _ => element.GetType().Name,
    };

    /// <summary>What a player reads on it: a label's own text, a button's or toggle's label text.</summary>
    public static string? TextOf(UIElement element) => element switch
    {
        Text text => text.PlainText,
        Button or Toggle => ((Selectable)element).Label?.PlainText,
        _ => null,
    };

    public static void Write(Utf8JsonWriter json, Widget widget)
    {
        var e = widget.Element;
        json.WriteStartObject();
        json.WriteString("path", widget.Path);
        json.WriteString("type", TypeName(e));
        if (TextOf(e) is { } text) json.WriteString("text", text); else json.WriteNull("text");
        if (e is Selectable s) json.WriteBoolean("interactable", s.IsInteractable()); else json.WriteNull("interactable");
        if (e is Toggle t) json.WriteBoolean("on", t.isOn); else json.WriteNull("on");
        json.WritePropertyName("value");
        if (e is Slider slider) DriverValues.WriteFloat(json, slider.value); else json.WriteNullValue();
        json.WritePropertyName("fill");
        if (e is Image image) DriverValues.WriteFloat(json, image.fillAmount); else json.WriteNullValue();
        var r = AreaOf(e);
        json.WriteStartArray("rect");
        DriverValues.WriteFloat(json, r.x);
        DriverValues.WriteFloat(json, r.y);
        DriverValues.WriteFloat(json, r.width);
        DriverValues.WriteFloat(json, r.height);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>The first active widget of kind <typeparamref name="T"/> at <paramref name="path"/>.</summary>
    public static T FindAt<T>(string path) where T : Selectable
    {
        Widget? other = null;
        foreach (var widget in Active())
        {
            if (widget.Path != path) continue;
            if (widget.Element is T wanted) return wanted;
            other ??= widget;
        }
        if (other is { } w) throw new DriverError($"{path} is a {TypeName(w.Element)}, not a {typeof(T).Name}");
        throw new DriverError($"no active widget at {path}");
    }

    /// <summary>The first active, interactable button or toggle whose text is <paramref name="text"/>, letter case aside.</summary>
    public static Selectable FindByText(string text)
    {
        Selectable? inert = null;
        foreach (var widget in Active())
        {
            if (widget.Element is not (Button or Toggle) || !string.Equals(TextOf(widget.Element), text, StringComparison.OrdinalIgnoreCase)) continue;
            var selectable = (Selectable)widget.Element;
            if (selectable.IsInteractable()) return selectable;
            inert ??= selectable;
        }
        if (inert != null) throw new DriverError($"the button \"{text}\" is not interactable");
        throw new DriverError($"no active button or toggle with the text \"{text}\"");
    }

    /// <summary>
    /// Where the element is on the canvas. A button or toggle with no size of its own is drawn and
    /// tapped as the graphic on its object (a button on its background image), so it takes that one's.
    /// </summary>
    public static Rect AreaOf(UIElement element)
    {
        var own = element.CanvasRect;
        if (element is not Selectable || (own.width > 0 && own.height > 0)) return own;
        foreach (var component in element.gameObject.Components)
            if (component is UIElement other and not Selectable && other.isActiveAndEnabled && other.CanvasRect is { width: > 0, height: > 0 } area)
                return area;
        return own;
    }

    /// <summary>The path of an element, from its canvas, or its object's own path when it is on no canvas.</summary>
    public static string PathOf(UIElement element)
    {
        var names = new List<string>();
        for (var t = element.transform; t != null; t = t.parent)
        {
            names.Add(t.name);
            var canvas = t.gameObject.GetComponent<Canvas>();
            if (canvas != null && canvas.ParentElement == null) break;
        }
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>
    /// Refuses, as a finger would find it, a widget that a tap at its centre does not reach: input
    /// is blocked, or something else (an advertisement's overlay, a popup) is on top of it there.
    /// </summary>
    public static void EnsureReachable(Selectable target, string name)
    {
        if (!target.isActiveAndEnabled) throw new DriverError($"{name} is not active");
        if (!target.IsInteractable()) throw new DriverError($"{name} is not interactable");
        if (GameEngine.Current.InputState.blocked) throw new DriverError($"{name} cannot be reached: input is blocked (an advertisement is on screen)");
        var centre = AreaOf(target).center;
        var hit = GameEngine.Current.EventSystem.RaycastSelectableOrHandler(centre);
        if (hit == target) return;
        if (hit == null) throw new DriverError($"{name} takes no taps at its centre ({centre.X}, {centre.Y})");
        throw new DriverError($"covered by {PathOf(hit)}: a tap at the centre of {name} reaches that instead");
    }
}
