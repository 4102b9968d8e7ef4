using System.Globalization;

namespace Zelvaro.Game;

/// <summary>The garage's heading: the shown vehicle's name and its place in the table.</summary>
public sealed class GarageCaption : MonoBehaviour
{
    public Text vehicleName = null!;
    public Text? position;

    protected override void LateUpdate()
    {
        var menu = MainMenu.Agent;
        if (!IsAlive(menu) || menu!.currentVehicle == null) return;
        vehicleName.text = menu.currentVehicle.name.ToUpperInvariant();
        if (position != null)
            position.text = string.Create(CultureInfo.InvariantCulture, $"{menu.currentVehicleNumber + 1} / {menu.vehicleSetting.Length}");
    }
}
