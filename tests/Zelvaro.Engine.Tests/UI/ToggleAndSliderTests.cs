/*
 * Checks toggles, toggle groups and sliders as the player and the game's code use them. Each test
 * starts from a booted host and an empty canvas, adds its controls through TwoInGroup or Volume,
 * and acts on them by touch or by property. Both helpers hook up a list of reported changes, so
 * the tests can check which notifications went out, and in what order, as well as the final state.
 */
using System.Numerics;
using Zelvaro.Engine;
using static Zelvaro.Engine.Tests.UiKit;

namespace Zelvaro.Engine.Tests;

public class ToggleAndSliderTests
{
    readonly Canvas canvas;

    public ToggleAndSliderTests()
    {
        TestHost.Boot();
        canvas = Canvas("settings");
    }

    (Toggle a, Toggle b, List<string> changes) TwoInGroup(bool allowSwitchOff, bool joinThroughProperty)
    {
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        var changes = new List<string>();
        var a = Element<Toggle>(canvas, "a", new Rect(0, 0, 100, 100));
        var b = Element<Toggle>(canvas, "b", new Rect(200, 0, 100, 100));
        foreach (var t in new[] { a, b })
        {
            // A toggle can join through its own property or through the group; both ways must
            // behave alike.
            if (joinThroughProperty) t.group = group;
            else group.Register(t);
            var name = t.name;
            // Added after the toggle has joined, so the list holds only what the test body causes.
            t.onValueChanged.AddListener(on => changes.Add($"{name}={on}"));
        }
        return (a, b, changes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Turning_one_toggle_of_a_group_on_turns_the_other_off(bool joinThroughProperty)
    {
        var (a, b, changes) = TwoInGroup(allowSwitchOff: false, joinThroughProperty);
        // Toggle a covers x 0 to 100 and b covers 200 to 300, so these two taps hit one each.
        Tap(new Vector2(50, 50));
        Tap(new Vector2(250, 50));

        Assert.False(a.isOn);
        Assert.True(b.isOn);
        // Order matters here: the old toggle reports off before the new one reports on.
        Assert.Equal(new[] { "a=True", "a=False", "b=True" }, changes);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Tapping_the_toggle_that_is_on_switches_it_off_only_when_the_group_allows(bool allowSwitchOff, bool stillOn)
    {
        var (a, _, _) = TwoInGroup(allowSwitchOff, joinThroughProperty: false);
        a.isOn = true;
        Tap(new Vector2(50, 50));
        Assert.Equal(stillOn, a.isOn);
    }

    [Fact]
    public void Setting_a_toggle_without_notice_still_keeps_one_on_in_its_group_and_calls_no_one()
    {
        var (a, b, changes) = TwoInGroup(allowSwitchOff: false, joinThroughProperty: true);
        a.SetIsOnWithoutNotify(true);
        // The group still has to switch a off, but that knock-on change must stay silent as well.
        b.SetIsOnWithoutNotify(true);

        Assert.False(a.isOn);
        Assert.True(b.isOn);
        Assert.Empty(changes);
    }

    [Fact]
    public void A_toggle_that_leaves_its_group_is_no_longer_switched_off_by_it()
    {
        var (a, b, _) = TwoInGroup(allowSwitchOff: true, joinThroughProperty: true);
        a.isOn = true;
        // Leaving must also remove a from the group's own list, or turning b on would still reach
        // it.
        a.group = null;
        b.isOn = true;
        Assert.True(a.isOn);
    }

    Slider Volume(List<float> changes)
    {
        // The bar runs from x 100 to 500, so a touch gives (x - 100) / 400: 200 becomes 0.25 and
        // 400 becomes 0.75.
        var s = Element<Slider>(canvas, "volume", new Rect(100, 300, 400, 40));
        s.onValueChanged.AddListener(changes.Add);
        return s;
    }

    [Fact]
    public void A_slider_follows_the_finger_from_where_it_lands_and_clamps_beyond_its_ends()
    {
        var changes = new List<float>();
        var slider = Volume(changes);

        Down(new Vector2(200, 320));
        Assert.Equal(0.25f, slider.value, 4);
        Move(new Vector2(400, 380)); // off the bar vertically: still dragging
        Assert.Equal(0.75f, slider.value, 4);
        Move(new Vector2(900, 320));
        Assert.Equal(1f, slider.value);
        Up();
        // Move is the same call as Down, so after Up it starts a new touch. At x 50 that touch
        // misses the bar, whereas a drag already under way would have pulled the value to 0.
        Move(new Vector2(50, 320)); // a new touch left of the bar: no change
        Up();

        Assert.Equal(1f, slider.value);
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, changes.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_finger()
    {
        var changes = new List<float>();
        var slider = Volume(changes);
        slider.interactable = false;
        Down(new Vector2(300, 320));
        Up();
        // An accepted touch at x 300 would have given 0.5.
        Assert.Equal(0f, slider.value);
        Assert.Empty(changes);
    }

    [Fact]
    public void A_slider_range_can_be_set_minimum_first_and_whole_numbers_round()
    {
        var changes = new List<float>();
        var slider = Volume(changes);
        // The maximum is still 1 at this point, so the minimum passes it for a moment; the value
        // must still end at 5.
        slider.minValue = 5;
        slider.maxValue = 10;
        slider.wholeNumbers = true;

        Assert.Equal(5f, slider.value);
        slider.value = 7.4f;
        Assert.Equal(7f, slider.value);
        slider.SetValueWithoutNotify(42);
        Assert.Equal(10f, slider.value);
        // The new range moves the value from 0 to 5 and reports it once, 7.4 is reported already
        // rounded, and the silent set to 42 is clamped to 10 without a report.
        Assert.Equal(new[] { 5f, 7f }, changes);
    }
}
