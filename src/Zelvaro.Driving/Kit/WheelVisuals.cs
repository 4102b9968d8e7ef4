/*
 * Each frame this reads the wheel state that the car's physics last stepped and writes it as local
 * rotations on whichever model parts are set; nothing flows back into the physics.
 */
using Zelvaro.Driving.Physics;

namespace Zelvaro.Driving;

/// <summary>Turns the model's front wheels with the steering and rolls all four with the road speed.</summary>
public sealed class WheelVisuals : MonoBehaviour
{
    public VehicleController? vehicle;
    public Transform? frontLeftPivot;
    public Transform? frontRightPivot;
    public Transform? frontLeftWheel;
    public Transform? frontRightWheel;
    public Transform? rearWheels;
    public float wheelRadius = 0.33f;

    float frontRoll;
    float rearRoll;

    protected override void Update()
    {
        var physics = vehicle?.physics;
        if (physics == null) return;
        var car = physics.State;
        float dt = Time.deltaTime;
        // Degrees of roll per metre travelled, about 174 at a radius of 0.33; the floor keeps a
        // zero radius from dividing by zero.
        float perMetre = MathUtil.Rad2Deg / MathF.Max(wheelRadius, 0.05f);
        // Speed gives only this frame's turn, so the angle accumulates; the left wheel's speed
        // rolls both front wheels.
        frontRoll = MathUtil.Wrap360(frontRoll + car.Wheel(VehicleState.FrontLeft).SpeedKmh / VehicleState.MetresPerSecondToKmh * dt * perMetre);
        rearRoll = MathUtil.Wrap360(rearRoll + car.Wheel(VehicleState.RearLeft).SpeedKmh / VehicleState.MetresPerSecondToKmh * dt * perMetre);

        float steerDegrees = car.Wheel(VehicleState.FrontLeft).SteerAngle * MathUtil.Rad2Deg;
        var steer = MathUtil.Yaw(steerDegrees);
        if (frontLeftPivot != null) frontLeftPivot.localRotation = steer;
        if (frontRightPivot != null) frontRightPivot.localRotation = steer;
        // Roll goes on the wheel, steering on its pivot, so neither overwrites the other.
        var front = MathUtil.FromEuler(frontRoll, 0f, 0f);
        if (frontLeftWheel != null) frontLeftWheel.localRotation = front;
        if (frontRightWheel != null) frontRightWheel.localRotation = front;
        if (rearWheels != null) rearWheels.localRotation = MathUtil.FromEuler(rearRoll, 0f, 0f);
    }
}
