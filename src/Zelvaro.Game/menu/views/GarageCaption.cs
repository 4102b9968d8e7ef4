/*
 * Polls the menu in LateUpdate and rewrites the heading only when the current vehicle differs from
 * the one last written.
 */
using System.Globalization;

namespace Zelvaro.Game;

/// <summary>The garage's heading: the shown vehicle's name and its place in the table.</summary>
public sealed class GarageCaption : MonoBehaviour
{
    public Text vehicleName = null!;
    public Text? position;

    VehicleSetting? shown;

    protected override void LateUpdate()
    {
        var menu = MainMenu.Agent;
        if (!IsAlive(menu) || menu!.currentVehicle == null || menu.currentVehicle == shown) return;
        shown = menu.currentVehicle;
        vehicleName.text = shown.name.ToUpperInvariant();
        // The index counts from 0, so index 0 of 8 vehicles reads "1 / 8".
        if (position != null)
            position.text = string.Create(CultureInfo.InvariantCulture, $"{menu.currentVehicleNumber + 1} / {menu.vehicleSetting.Length}");
    }
}
