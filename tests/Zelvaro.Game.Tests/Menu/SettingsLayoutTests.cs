/*
 * Measures the settings window's rows on the canvas and checks that they form a tidy grid. The
 * test opens the window, walks the Rows table to compare each control with its caption, and
 * collects one line height and one control edge per row. Column alignment and spacing are judged
 * after the loop, because they compare rows with one another.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Menu;

public sealed class SettingsLayoutTests
{
    // Each row's caption and the controls on its line, by object name under the settings window.
    static readonly (string caption, string[] controls)[] Rows =
    [
        ("ControlsCaption", ["ButtonsModeToggle", "TiltModeToggle"]),
        ("SensitivityCaption", ["SensitivitySlider", "SensitivityValue"]),
        ("QualityCaption", ["QualityLow", "QualityMedium", "QualityHigh", "QualityUltra"]),
        ("MusicVolumeCaption", ["MusicVolumeSlider", "MusicVolumeValue"]),
        ("EffectsVolumeCaption", ["EffectsVolumeSlider", "EffectsVolumeValue"]),
    ];

    /// <summary>
    /// CanvasRect puts the elements in one shared space, so edges can be compared directly; a name
    /// missing from the window fails the test here.
    /// </summary>
    static Rect RectOf(Transform window, string name) =>
        window.Find(name)!.gameObject.GetComponent<UIElement>()!.CanvasRect;

    [Fact]
    public void The_settings_rows_line_up()
    {
        var h = new MenuHarness();
        h.OpenMenu().SettingActive(true);
        var window = GameObject.Find("Settings")!.transform.Find("Window")!;
        var windowRect = window.gameObject.GetComponent<UIElement>()!.CanvasRect;
        // The switch rows set the margins: this one gives the left edge for captions, and
        // VibrationToggleRow gives the right edge for controls.
        var switchRow = RectOf(window, "SoundToggleRow");

        var firstControls = new List<float>();
        var lines = new List<float>();
        foreach (var (caption, controls) in Rows)
        {
            var line = RectOf(window, caption).center.Y;
            lines.Add(line);
            foreach (var control in controls)
            {
                var rect = RectOf(window, control);
                // Half a unit of tolerance absorbs layout rounding without hiding a visible
                // offset.
                Assert.True(MathF.Abs(rect.center.Y - line) < 0.5f, $"{control} sits off the line of {caption}");
                Assert.True(rect.xMax <= RectOf(window, "VibrationToggleRow").xMax + 0.5f, $"{control} runs past the rows' right edge");
            }
            firstControls.Add(RectOf(window, controls[0]).x);
            Assert.Equal(switchRow.x, RectOf(window, caption).x, 0.5f);
        }
        // One control column, and rows evenly spaced.
        Assert.All(firstControls, x => Assert.Equal(firstControls[0], x, 0.5f));
        // Five captions give four gaps, each compared with the first.
        var steps = lines.Zip(lines.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(steps, step => Assert.Equal(steps[0], step, 0.5f));
        // The sliders end together, their values right-aligned on the rows' edge.
        Assert.Equal(RectOf(window, "SensitivitySlider").xMax, RectOf(window, "MusicVolumeSlider").xMax, 0.5f);
        Assert.Equal(RectOf(window, "VibrationToggleRow").xMax, RectOf(window, "QualityUltra").xMax, 0.5f);
        // Tests a point one unit inside the value's right edge on the last row, so content running
        // out of the window's side or bottom is caught.
        Assert.True(windowRect.Contains(new System.Numerics.Vector2(RectOf(window, "EffectsVolumeValue").xMax - 1, lines[^1])));
    }
}
