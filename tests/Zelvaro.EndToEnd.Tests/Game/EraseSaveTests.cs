using System.Globalization;
using System.Text.Json;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Game;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>Erasing the save, as a player does it from the settings: the garage looks as it did on the first start.</summary>
public sealed class EraseSaveTests : IDisposable
{
    readonly DriverHarness game = new();

    public void Dispose() => game.Dispose();

    /// <summary>What the garage shows: every visible widget with its text and state, and every car's wheel and smoke colours.</summary>
    List<string> GarageLook()
    {
        game.Click("PLAY");
        game.Step(2);
        var look = game.Widgets()
            .Select(w => string.Join("|", w.GetProperty("path").GetString(), w.GetProperty("type").GetString(), w.GetProperty("text").ToString(),
                w.GetProperty("interactable").ToString(), w.GetProperty("on").ToString(), w.GetProperty("fill").ToString(),
                w.GetProperty("value").ToString()))
            .ToList();
        for (int i = 0; i < VehicleCatalog.Count; i++)
            look.Add(string.Create(CultureInfo.InvariantCulture, $"car {i}: rims {VehicleMaterials.RimColor(i)}, smoke {VehicleMaterials.SmokeColor(i)}"));
        look.Add("shown car " + game.Value("MainMenu.Agent.currentVehicleNumber").GetInt32().ToString(CultureInfo.InvariantCulture));
        look.Add("spinning " + game.Value("MainMenu.Agent.randomColorActive").GetBoolean());
        game.Click("BACK");
        return look;
    }

    [Fact]
    public void Erasing_the_save_brings_back_the_garage_of_a_fresh_install()
    {
        game.OpenMenu();
        game.ClickPath("WelcomeBonusPopup/Window/CloseButton");
        var fresh = GarageLook();

        // A player's garage: coins, a bought car with random colours, the first car painted, another car on show.
        game.Call("MainMenu.Agent.AddDummyCoins");
        game.Click("PLAY");
        game.ClickPath("MenuCanvas/SelectVehicle/NextVehicleButton");
        game.Click("BUY");
        game.Click("RANDOM");
        game.ClickPath("MenuCanvas/SelectVehicle/PreviousVehicleButton");
        game.ClickPath("MenuCanvas/SelectVehicle/CustomizeCard/WheelSwatch");
        game.ClickPath("MenuCanvas/SelectVehicle/ColourPalette/Card/Colour4");
        game.Click("RANDOM");
        game.ClickPath("MenuCanvas/SelectVehicle/NextVehicleButton");
        game.ClickPath("MenuCanvas/SelectVehicle/NextVehicleButton");
        game.Click("BACK");
        Assert.NotEqual(fresh, GarageLook());

        game.Click("SETTINGS");
        game.Click("ERASE SAVE");
        game.Click("ERASE");
        game.Step(2);
        Assert.Equal("\"MainMenu\"", game.Value("MainMenu.Agent.activePanel").GetRawText());

        Assert.Equal(fresh, GarageLook());
    }
}
