/*
 * Drives the garage's wheel and smoke swatches through the palette and checks each pick in two
 * places: the colour the car's materials report and the colour stored in the save. The materials
 * and the stored colours are read through static members, so the test sees the state of the game
 * it is driving. A second launch on the same data folder then has to come up with both colours.
 */
using Zelvaro.Driving;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Engine;
using Zelvaro.Game;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>The garage's colour swatches, tapped by a player: each opens a palette that paints its own part of the car.</summary>
public sealed class GaragePaletteTests : IDisposable
{
    const string Card = "MenuCanvas/SelectVehicle/CustomizeCard/";
    const string Palette = "MenuCanvas/SelectVehicle/ColourPalette/";

    /// <summary>
    /// Kept outside the harnesses so that it outlives the first one; both launches share it, and it
    /// is deleted only after the test.
    /// </summary>
    readonly string folder = DriverHarness.NewDataFolder();

    public void Dispose() => DriverHarness.DeleteFolder(folder);

    static bool PaletteOpen(DriverHarness game) =>
        game.Widgets().Any(w => w.GetProperty("path").GetString() == Palette + "Card/Title");

    [Fact]
    public void A_swatch_opens_a_palette_that_paints_its_part_and_the_colour_stays()
    {
        // The swatch widgets count from 1 and this list from 0: Colour4 is Colours[3], and
        // Colour10 is Colours[9].
        var red = ColourPalette.Colours[3];
        var blue = ColourPalette.Colours[9];
        using (var game = new DriverHarness(dataFolder: folder))
        {
            game.OpenMenu();
            game.Click("CLAIM");
            game.Click("PLAY");
            Assert.False(PaletteOpen(game));

            game.ClickPath(Card + "WheelSwatch");
            Assert.Equal("WHEEL COLOUR", game.Widget(Palette + "Card/Title", "Text").GetProperty("text").GetString());
            // A tap beside the palette closes it and paints nothing.
            game.ClickPath(Palette + "Outside");
            Assert.False(PaletteOpen(game));
            Assert.Equal(VehicleMaterials.DefaultRingColor, VehicleMaterials.RimColor(0));

            game.ClickPath(Card + "WheelSwatch");
            game.ClickPath(Palette + "Card/Colour4");
            game.Step();
            Assert.False(PaletteOpen(game));
            Assert.Equal(red, VehicleMaterials.RimColor(0));
            Assert.Equal(red, ColorRecord.LoadColor("VehicleWheelsColor0"));

            game.Click("SMOKE");
            game.ClickPath(Card + "SmokeSwatch");
            Assert.Equal("SMOKE COLOUR", game.Widget(Palette + "Card/Title", "Text").GetProperty("text").GetString());
            game.ClickPath(Palette + "Card/Colour10");
            // Smoke keeps its faintness; the wheels keep their new colour.
            Assert.Equal(blue.WithAlpha(0.2f), VehicleMaterials.SmokeColor(0));
            Assert.Equal(blue.WithAlpha(0.2f), ColorRecord.LoadColor("VehicleSmokeColor0"));
            Assert.Equal(red, VehicleMaterials.RimColor(0));

            // Leaving the garage with the palette open closes it.
            game.ClickPath(Card + "SmokeSwatch");
            game.Click("BACK");
            game.Click("PLAY");
            Assert.False(PaletteOpen(game));
        }

        // The first game has been disposed by the end of its block, so these colours have to come
        // from what it left in the folder.
        using (var relaunched = new DriverHarness(dataFolder: folder))
        {
            relaunched.OpenMenu();
            Assert.Equal(red, VehicleMaterials.RimColor(0));
            Assert.Equal(blue.WithAlpha(0.2f), VehicleMaterials.SmokeColor(0));
        }
    }
}
