using Zelvaro.Driving.Physics;

namespace Zelvaro.Driving;

/// <summary>
/// Builds the look of vehicle <paramref name="vehicleIndex"/> under <paramref name="vehicleRoot"/>
/// (the object the kit drives, tagged "Player") and says how it drives. A level builder passes one
/// to the <see cref="RaceManager"/>; it may also give the root what the race needs of it, such as
/// the broken body a destructive obstacle swaps in.
/// </summary>
public delegate SpawnedVehicle VehicleFactory(int vehicleIndex, Transform vehicleRoot);

/// <summary>What a <see cref="VehicleFactory"/> built: the model, its handling and its moving parts (all parts optional).</summary>
public sealed class SpawnedVehicle
{
    public SpawnedVehicle(GameObject model, VehicleDynamics dynamics)
    {
        this.model = model ?? throw new ArgumentNullException(nameof(model));
        this.dynamics = dynamics ?? throw new ArgumentNullException(nameof(dynamics));
    }

    /// <summary>The car's intact body, a child of the vehicle root, facing +z with its wheels on y = 0.</summary>
    public GameObject model { get; }

    public VehicleDynamics dynamics { get; }

    /// <summary>Steering pivots of the front wheels (turned about y).</summary>
    public Transform? frontLeftPivot { get; init; }
    public Transform? frontRightPivot { get; init; }

    /// <summary>The front wheels inside their pivots (rolled about x).</summary>
    public Transform? frontLeftWheel { get; init; }
    public Transform? frontRightWheel { get; init; }

    /// <summary>The rear axle holding both rear wheels (rolled about x).</summary>
    public Transform? rearWheels { get; init; }

    public float wheelRadius { get; init; } = 0.33f;

    /// <summary>The tyre smoke emitter, already in the vehicle's smoke colour; the kit makes a grey one when there is none.</summary>
    public ParticleSystem? smoke { get; init; }
}
