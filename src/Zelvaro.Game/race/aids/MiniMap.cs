using Zelvaro.Driving;

namespace Zelvaro.Game;

/// <summary>
/// Keeps the minimap's camera 25 m above the map's ground plane, straight over the player's car,
/// looking down and turning with the car.
/// </summary>
public sealed class MiniMap : MonoBehaviour
{
    public const float HeightAbovePlane = 25f;

    public Transform? mapPlane;
    public Transform? miniMapCamera;

    // After the frame's updates, so the camera sits over the car where it is drawn this frame.
    protected override void LateUpdate()
    {
        var vehicle = RaceManager.Instance?.currentVehicle;
        if (vehicle == null || mapPlane == null || miniMapCamera == null) return;
        var car = vehicle.position;
        miniMapCamera.position = new Vector3(car.X, mapPlane.position.Y + HeightAbovePlane, car.Z);
        miniMapCamera.eulerAngles = new Vector3(90f, vehicle.eulerAngles.Y, 0f);
    }
}
