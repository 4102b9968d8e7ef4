/*
 * Answers the driver commands that stand in for the player's hands: listing and working widgets,
 * and holding keys, touches and gamepad controls. Widget commands find their target through
 * WidgetTree, have EnsureReachable check it, and only then change it, reading the state back for
 * the reply. Input commands check the request and store the result in the engine's InputState,
 * where it stays for the frames that follow. No frame is run here, so a script must step or wait
 * before it looks for effects that need one.
 */
using System.Text.Json;

namespace Zelvaro.Desktop.Driver;

public sealed partial class DriverSession
{
    void Widgets()
    {
        var json = reply.Ok();
        json.WriteStartArray("widgets");
        foreach (var widget in WidgetTree.Active()) WidgetTree.Write(json, widget);
        json.WriteEndArray();
        reply.Send();
    }

    /// <summary>Taps a button or flips a toggle as a finger on it would; no frame passes.</summary>
    void Click(DriverRequest request)
    {
        Selectable target;
        string name;
        // "path" wins when both are given, and "text" is then not looked at. The name kept beside
        // the target is the one EnsureReachable is given.
        if (request.OptionalString("path") is { } path)
        {
            target = FindClickable(path);
            name = path;
        }
        else if (request.OptionalString("text") is { } text)
        {
            target = WidgetTree.FindByText(text);
            name = WidgetTree.PathOf(target);
        }
        else throw new DriverError("\"click\" needs \"path\" or \"text\"");

        // Must come before the press or flip: if it throws, the widget has not been touched.
        WidgetTree.EnsureReachable(target, name);
        // Whatever is not a Button is cast to Toggle, so a new kind of clickable widget needs its
        // own branch here and in FindClickable.
        if (target is Button button) button.Press();
        else ((Toggle)target).isOn = !((Toggle)target).isOn;

        var json = reply.Ok();
        // Written after the action, so "on" is the state the toggle ended in, which need not be
        // the opposite of the one before.
        json.WriteString("path", WidgetTree.PathOf(target));
        if (target is Toggle toggle) json.WriteBoolean("on", toggle.isOn);
        reply.Send();
    }

    /// <summary>
    /// The first active button or toggle at the path is taken. When there is none, the search for a
    /// Button is left to make the error.
    /// </summary>
    static Selectable FindClickable(string path)
    {
        foreach (var widget in WidgetTree.Active())
            if (widget.Path == path && widget.Element is Button or Toggle) return (Selectable)widget.Element;
        // Says what is there instead (a slider, a label, nothing active).
        return WidgetTree.FindAt<Button>(path);
    }

    void SetToggle(DriverRequest request)
    {
        var path = request.String("path");
        var on = request.Bool("on");
        var toggle = WidgetTree.FindAt<Toggle>(path);
        // Checked even when the toggle already has the wanted state, so this command cannot
        // succeed on a widget that EnsureReachable refuses.
        WidgetTree.EnsureReachable(toggle, path);
        toggle.isOn = on;
        var json = reply.Ok();
        // A group that needs one toggle on may keep this one on.
        json.WriteBoolean("on", toggle.isOn);
        reply.Send();
    }

    void SetSlider(DriverRequest request)
    {
        var path = request.String("path");
        // The bounds are those of double, so this call sets no limit of the slider's own; the
        // reply reads slider.value back and may differ from the number sent.
        var value = request.Number("value", double.MinValue, double.MaxValue);
        var slider = WidgetTree.FindAt<Slider>(path);
        WidgetTree.EnsureReachable(slider, path);
        slider.value = (float)value;
        var json = reply.Ok();
        json.WritePropertyName("value");
        DriverValues.WriteFloat(json, slider.value);
        reply.Send();
    }

    void HoldKey(DriverRequest request)
    {
        var name = request.String("key");
        var down = request.Bool("down", fallback: true);
        // Names only: a number would parse too, as a key nobody named.
        var isName = name.Length > 0 && char.IsLetter(name[0]);
        // TryParse alone is too lenient: it also joins lists such as "A,B" into one value, which
        // IsDefined then has to match to a real key. None is a defined name but no key, so it is
        // refused by hand.
        if (!isName || !Enum.TryParse<KeyCode>(name, ignoreCase: true, out var key) || !Enum.IsDefined(key) || key == KeyCode.None)
        {
            // Only picks the message: a name the keyboard library has but KeyCode lacks is told
            // apart from a misspelt one.
            var known = isName && Enum.TryParse<Raylib_cs.KeyboardKey>(name, ignoreCase: true, out _);
            throw new DriverError(known ? $"the game reads no key {name}" : $"unknown key \"{name}\"");
        }
        GameEngine.Current.InputState.SetKey(key, down);
        var json = reply.Ok();
        // The key's own name is sent back, so a request in another letter case still gets the
        // enum's spelling.
        json.WriteString("key", key.ToString());
        json.WriteBoolean("down", down);
        reply.Send();
    }

    /// <summary>The fingers on the screen from the next frame on, numbered 0, 1, ... in the order given.</summary>
    void SetTouches(DriverRequest request)
    {
        var points = request.Require("points");
        if (points.ValueKind != JsonValueKind.Array) throw new DriverError("\"points\" must be a list of [x, y] pairs");
        // Filled completely before SetTouches is called, so one bad point refuses the request and
        // leaves the earlier touches as they were. An empty list is accepted and sets no fingers.
        var touches = new List<(int, Vector2)>(points.GetArrayLength());
        foreach (var point in points.EnumerateArray())
        {
            if (point.ValueKind != JsonValueKind.Array || point.GetArrayLength() != 2 ||
                point[0].ValueKind != JsonValueKind.Number || point[1].ValueKind != JsonValueKind.Number)
                throw new DriverError($"each point must be [x, y] in canvas units, not {DriverRequest.DescribeJson(point)}");
            var x = point[0].GetDouble();
            var y = point[1].GetDouble();
            if (!double.IsFinite(x) || !double.IsFinite(y)) throw new DriverError("a point's coordinates must be finite numbers");
            // The count before adding is the finger's number: the first point gets 0, the second
            // 1.
            touches.Add((touches.Count, new Vector2((float)x, (float)y)));
        }
        GameEngine.Current.InputState.SetTouches(touches);
        var json = reply.Ok();
        json.WriteNumber("touches", touches.Count);
        reply.Send();
    }

    /// <summary>
    /// A gamepad as the player holds it: a button held (or let go) until told otherwise, or the left
    /// stick pushed to [x, y] (-1 to 1, y up) and left there. The pad counts as connected from then on.
    /// </summary>
    void HoldPad(DriverRequest request)
    {
        var input = GameEngine.Current.InputState;
        var json = reply.Ok();
        // A request with "stick" is answered in this branch, and any "button" or "down" beside it
        // is not read.
        if (request.Has("stick"))
        {
            var stick = request.Require("stick");
            if (stick.ValueKind != JsonValueKind.Array || stick.GetArrayLength() != 2 ||
                stick[0].ValueKind != JsonValueKind.Number || stick[1].ValueKind != JsonValueKind.Number)
                throw new DriverError($"\"stick\" must be [x, y], each from -1 to 1, not {DriverRequest.DescribeJson(stick)}");
            var x = stick[0].GetDouble();
            var y = stick[1].GetDouble();
            // Both ends are allowed, so [1, -1] passes and [1.01, 0] does not. Written as a
            // negated test so that NaN would fail it too.
            if (!(x >= -1 && x <= 1 && y >= -1 && y <= 1)) throw new DriverError("the stick's [x, y] must each be from -1 to 1");
            // Set only after the checks, here and for buttons, so a refused request does not make
            // a pad appear.
            input.gamepadConnected = true;
            input.gamepadLeftStick = new Vector2((float)x, (float)y);
            json.WriteStartArray("stick");
            json.WriteNumberValue(x);
            json.WriteNumberValue(y);
            json.WriteEndArray();
            reply.Send();
            return;
        }
        var name = request.String("button");
        // As for keys, a number is turned away first, because TryParse would take it as a value.
        var isName = name.Length > 0 && char.IsLetter(name[0]);
        if (!isName || !Enum.TryParse<GamepadButton>(name, ignoreCase: true, out var button) || !Enum.IsDefined(button))
            throw new DriverError($"unknown gamepad button \"{name}\" (South, East, West, North, Start, Select, DpadUp, ...)");
        // Left out, "down" means press; the button then stays held until a request sends false.
        var down = request.Bool("down", fallback: true);
        input.gamepadConnected = true;
        input.SetGamepadButton(button, down);
        json.WriteString("button", button.ToString());
        json.WriteBoolean("down", down);
        reply.Send();
    }
}
