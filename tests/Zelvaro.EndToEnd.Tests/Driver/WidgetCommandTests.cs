/*
 * Checks the widget listing and the toggle, slider and click commands against a small settings
 * canvas that the constructor builds in the running engine. Both controls append to one shared
 * list of changes when their value changes. The tests compare that list with the command replies,
 * so a command must move the widget and also fire its listener, while a refused one must do
 * neither.
 */
using Zelvaro.Engine;

namespace Zelvaro.EndToEnd.Tests.Driver;

public sealed class WidgetCommandTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the harness exists by the time the
    /// canvas is built.
    /// </summary>
    readonly DriverHarness game = new();
    readonly Toggle toggle;
    readonly Slider slider;
    readonly List<string> changes = new();

    public WidgetCommandTests()
    {
        var canvas = new GameObject("Settings").AddComponent<Canvas>();
        toggle = Add<Toggle>(canvas, "Music", new Rect(100, 100, 80, 40));
        Add<Text>(toggle, "Label", new Rect(0, 0, 80, 40)).text = "<color=#ff0000>MUSIC</color>";
        toggle.onValueChanged.AddListener(on => changes.Add($"music {on}"));
        slider = Add<Slider>(canvas, "Sensitivity", new Rect(100, 200, 400, 40));
        // The maximum of 2 is what the out-of-range slider test runs into.
        slider.maxValue = 2;
        slider.onValueChanged.AddListener(v => changes.Add($"sensitivity {v}"));
    }

    /// <summary>
    /// Creates a child object holding one widget. The rect is relative to the parent: the label's
    /// (0, 0, 80, 40) inside the toggle at (100, 100) is reported as [100,100,80,40].
    /// </summary>
    static T Add<T>(UIElement parent, string name, Rect rect) where T : UIElement, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform);
        var element = go.AddComponent<T>();
        element.rect = rect;
        return element;
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void Widgets_report_each_kind_with_its_state()
    {
        var music = game.Widget("Settings/Music", "Toggle");
        // The toggle has no text of its own; it reports its child label's, with the colour tags
        // removed.
        Assert.Equal("MUSIC", music.GetProperty("text").GetString());
        Assert.False(music.GetProperty("on").GetBoolean());
        Assert.Equal("[100,100,80,40]", music.GetProperty("rect").GetRawText());
        var label = game.Widget("Settings/Music/Label", "Text");
        Assert.Equal("[100,100,80,40]", label.GetProperty("rect").GetRawText());
        var sensitivity = game.Widget("Settings/Sensitivity", "Slider");
        Assert.Equal("0", sensitivity.GetProperty("value").GetRawText());
        Assert.Equal("null", sensitivity.GetProperty("text").GetRawText());
        Assert.Equal("null", sensitivity.GetProperty("fill").GetRawText());

        toggle.gameObject.SetActive(false);
        // The prefix matches the toggle and its label, so switching off the parent must hide both.
        Assert.DoesNotContain(game.Ok("""{"cmd":"widgets"}""").GetProperty("widgets").EnumerateArray(),
            w => w.GetProperty("path").GetString()!.StartsWith("Settings/Music", StringComparison.Ordinal));
    }

    [Fact]
    public void Toggle_and_slider_fire_their_change_operations()
    {
        Assert.True(game.Ok("""{"cmd":"toggle","path":"Settings/Music","on":true}""").GetProperty("on").GetBoolean());
        // A click flips the toggle, here from on to off, and finds it by its label whatever the
        // letter case.
        Assert.False(game.Ok("""{"cmd":"click","text":"music"}""").GetProperty("on").GetBoolean());
        Assert.Equal("1.5", game.Ok("""{"cmd":"slider","path":"Settings/Sensitivity","value":1.5}""").GetProperty("value").GetRawText());
        // A value of 9 is accepted but held to the maximum of 2, and the listener gets the held
        // value.
        Assert.Equal("2", game.Ok("""{"cmd":"slider","path":"Settings/Sensitivity","value":9}""").GetProperty("value").GetRawText());
        Assert.Equal(["music True", "music False", "sensitivity 1.5", "sensitivity 2"], changes);
    }

    [Fact]
    public void Toggle_and_slider_refuse_the_wrong_widget_or_value()
    {
        Assert.Contains("is a Slider, not a Toggle", game.Error("""{"cmd":"toggle","path":"Settings/Sensitivity","on":true}"""));
        Assert.Contains("\"value\" must be a number", game.Error("""{"cmd":"slider","path":"Settings/Sensitivity","value":"high"}"""));
        Assert.Contains("is a Slider, not a Button", game.Error("""{"cmd":"click","path":"Settings/Sensitivity"}"""));
        slider.interactable = false;
        Assert.Contains("not interactable", game.Error("""{"cmd":"slider","path":"Settings/Sensitivity","value":1}"""));
        // An empty list shows that no refusal reached a listener, whether its cause was the
        // widget's type, the value or the disabled state.
        Assert.Empty(changes);
    }
}
