namespace Zelvaro.Game;

/// <summary>A swatch of the colour panel: the shown vehicle's rim colour, or its smoke colour at full strength.</summary>
public sealed class ColourSwatchView : MonoBehaviour
{
    public Image swatch = null!;
    public bool showsSmoke;

    protected override void LateUpdate()
    {
        var menu = MainMenu.Agent;
        if (!IsAlive(menu) || menu!.currentVehicle == null) return;
        var entry = menu.currentVehicle;
        if (showsSmoke) swatch.color = entry.smokeMat.GetColor("_TintColor").WithAlpha(1f);
        else if (entry.vehicle.GetComponent<VehicleModel>() is { } model) swatch.color = model.rimDisplay.color;
    }
}
