namespace Zelvaro.Game;

/// <summary>The menu's panel objects, and the garage's 3D set with the vehicle models' parent.</summary>
public sealed class MenuPanels
{
    public GameObject MainMenu = null!;
    public GameObject SelectVehicle = null!;
    /// <summary>The garage's 3D set: stand, floor and lights.</summary>
    public GameObject GameObjectGarage = null!;
    /// <summary>The parent of the vehicle models on the stand.</summary>
    public GameObject GameObjectVehicles = null!;
    public GameObject SelectMode = null!;
    public GameObject SelectLevel = null!;
    public GameObject SelectChallengeLevel = null!;
    /// <summary>A shop panel no operation opens.</summary>
    public GameObject ShopMenu = null!;
    /// <summary>The settings overlay, shown and hidden by <see cref="Game.MainMenu.SettingActive"/>.</summary>
    public GameObject Settings = null!;
}
