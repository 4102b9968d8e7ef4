namespace Zelvaro.Game;

/// <summary>One entry of the garage's vehicle table.</summary>
public sealed class VehicleSetting
{
    public string name = "Vehicle 1";
    public int price = 20000;
    /// <summary>The vehicle's model on the stand.</summary>
    public GameObject vehicle = null!;
    public GameObject? wheelSmokes;
    /// <summary>The wheel-ring material that carries the wheel colour.</summary>
    public Material ringMat = null!;
    /// <summary>The tyre-smoke material that carries the smoke colour.</summary>
    public Material smokeMat = null!;
    /// <summary>Spun while a random colour is on show.</summary>
    public Transform? rearWheels;
    public VehiclePower vehiclePower = new();
    public bool Bought;
}

/// <summary>The three power values of a vehicle; the garage shows each divided by 100.</summary>
public sealed class VehiclePower
{
    public float speed = 80;
    public float braking = 1000;
    public float nitro = 10;
}
