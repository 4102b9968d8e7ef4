/*
 * Follows the motion blur and camera shake levels from the raw stored number through
 * DisplayPreferences to the kit's strengths, and from the chips in the display section back to the
 * preference. The constructor boots an engine and gives PlayerPrefs an empty in-memory store, so
 * no case sees a level stored by another.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Settings;

/// <summary>DISPLAY's motion blur and camera shake: stored like the other display settings, handed to the kit when a race starts.</summary>
public sealed class MotionSettingsTests
{
    public MotionSettingsTests()
    {
        GameEngine.Boot(new EngineOptions { RethrowExceptions = true });
        PlayerPrefs.Store = PreferenceStore.InMemory();
    }

    [Theory]
    [InlineData(null, MotionLevel.Full)]
    [InlineData(0, MotionLevel.Off)]
    [InlineData(1, MotionLevel.Low)]
    [InlineData(2, MotionLevel.Full)]
    [InlineData(7, MotionLevel.Full)]
    [InlineData(-1, MotionLevel.Full)]
    public void A_stored_level_reads_back_and_anything_else_reads_as_full(int? stored, MotionLevel expected)
    {
        // The null row writes nothing and so covers a missing key; the other rows write the same
        // number under both keys because both settings share one expected level.
        if (stored is { } value)
        {
            PlayerPrefs.SetInt("MotionBlur", value);
            PlayerPrefs.SetInt("CameraShake", value);
        }
        Assert.Equal(expected, DisplayPreferences.MotionBlur);
        Assert.Equal(expected, DisplayPreferences.CameraShake);
    }

    [Fact]
    public void The_choice_is_stored_as_its_number_and_reaches_the_kit()
    {
        DisplayPreferences.MotionBlur = MotionLevel.Off;
        DisplayPreferences.CameraShake = MotionLevel.Low;
        // The fallback of -1 is no stored level, so a missing key cannot pass for Off, which is 0.
        Assert.Equal(0, PlayerPrefs.GetInt("MotionBlur", -1));
        Assert.Equal(1, PlayerPrefs.GetInt("CameraShake", -1));

        DisplayPreferences.ApplyMotionToKit();
        // The two settings were given different levels, so a mix-up between them would show: Off
        // arrives as 0 and Low as 0.4.
        Assert.Equal(0f, Zelvaro.Driving.KitContext.Current.MotionBlurStrength);
        Assert.Equal(0.4f, Zelvaro.Driving.KitContext.Current.CameraShakeStrength);
    }

    [Fact]
    public void The_display_section_chips_store_the_level_and_light_the_stored_one()
    {
        var h = new Menu.MenuHarness();
        h.OpenMenu();
        var section = DisplaySettingsLayout.Build(new MenuWidgets(null), () => { });
        section.SetActive(true);
        h.Step();
        var low = GameObject.Find("DisplaySettings")!.transform.Find("Window/MotionBlurLow")!.gameObject.GetComponent<Toggle>()!;
        var full = GameObject.Find("DisplaySettings")!.transform.Find("Window/MotionBlurFull")!.gameObject.GetComponent<Toggle>()!;
        // No level was chosen in this test, so the lit chip comes from the Full default.
        Assert.True(full.isOn);
        low.isOn = true;
        h.Step();
        Assert.Equal(MotionLevel.Low, DisplayPreferences.MotionBlur);
        // Switching Low on must also switch Full off, as one level is lit at a time.
        Assert.False(full.isOn);
    }
}
