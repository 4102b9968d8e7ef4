namespace Zelvaro.Game;

/// <summary>The panel numbers <see cref="MainMenu.CurrentPanel"/> takes.</summary>
public enum Panels
{
    MainMenu = 0,
    SelectVehicle = 1,
    SelectMode = 2,
    SelectLevel = 3,
    SelectChallengeLevel = 4,
    Settings = 5,
}
