namespace Zelvaro.Driving;

/// <summary>
/// The camera behind the player's car. It follows smoothly in one of four views, switched by
/// <see cref="SwitchView"/> (the race's camera button), the camera key (C unless rebound) or
/// the gamepad's north button; once the race has ended it
/// circles the car instead. The screen goes grey while the game is paused, blurs while the drift
/// counter stands at 26 or more, and shakes briefly after a hit.
/// </summary>
public sealed class ChaseCamera : MonoBehaviour
{
    /// <summary>The drift counter from which the drift blur shows.</summary>
    public const int DriftBlurThreshold = 26;

    /// <summary>Degrees per second the finishing view circles the car.</summary>
    public const float OrbitDegreesPerSecond = 24f;

    const float FollowSharpness = 6f;
    const float TurnSharpness = 5f;
    const float ShakeSeconds = 0.35f;
    const float ShakeMetres = 0.25f;

    public Transform? target;
    public ChaseView view = ChaseView.Near;

    public Camera? viewCamera { get; private set; }

    /// <summary>True once the race has ended and the camera circles the car.</summary>
    public bool isFinishing { get; private set; }

    float smoothedYaw;
    float orbitAngle;
    float shakeLeft;
    float shakeStrength;
    int switchedFrame = -1;
    bool placed;

    protected override void Awake() => viewCamera = GetComponent<Camera>();

    /// <summary>Moves on to the next view; the finishing view keeps circling, the choice shows again in the next race.</summary>
    public void SwitchView()
    {
        view = view == ChaseView.Top ? ChaseView.Near : view + 1;
        switchedFrame = Time.frameCount;
    }

    /// <summary>A short shake of the view, strength 0 to 1.</summary>
    public void Shake(float strength)
    {
        shakeStrength = MathF.Max(shakeStrength * (shakeLeft / ShakeSeconds), Math.Clamp(strength, 0f, 1f));
        shakeLeft = ShakeSeconds;
    }

    /// <summary>Jumps to the view's pose at once, without the smooth follow.</summary>
    public void SnapToTarget() => placed = false;

    protected override void LateUpdate()
    {
        var flags = RaceFlags.Current;
        bool paused = flags is { gamePaused: true };
        // The race's camera key presses the camera button, which switches the view through SwitchView;
        // without that button on screen the key still works, but never twice in one frame.
        bool asked = DriveKeys.AnyPressed(KitContext.Current.DriveKeys.camera) || Input.GetGamepadButtonDown(GamepadButton.North);
        if (asked && switchedFrame != Time.frameCount && !paused) SwitchView();

        UpdateEffects(flags);
        if (target == null || !IsAlive(target.gameObject)) return;

        isFinishing = flags != null && (flags.gameFinished || flags.gameFailed);
        float dt = Time.deltaTime;
        float carYaw = target.eulerAngles.Y;
        if (!placed) smoothedYaw = carYaw;
        smoothedYaw = MathUtil.Wrap360(smoothedYaw + DeltaAngle(smoothedYaw, carYaw) * Sharpen(TurnSharpness, dt));

        Vector3 car = target.position;
        Vector3 eye, look;
        if (isFinishing)
        {
            orbitAngle += OrbitDegreesPerSecond * dt;
            var around = MathUtil.Yaw(carYaw + 150f + orbitAngle);
            eye = car + Vector3.Transform(new Vector3(0f, 3.2f, 9f), around);
            look = car + new Vector3(0f, 0.8f, 0f);
        }
        else
        {
            orbitAngle = 0f;
            (eye, look) = Pose(car, view == ChaseView.Hood ? carYaw : smoothedYaw);
        }

        if (!placed || view == ChaseView.Hood && !isFinishing) transform.position = eye;
        else transform.position = Vector3.Lerp(transform.position, eye, Sharpen(FollowSharpness, dt));
        placed = true;
        transform.LookAt(look);
    }

    (Vector3 eye, Vector3 look) Pose(Vector3 car, float yawDegrees)
    {
        var heading = MathUtil.Yaw(yawDegrees);
        Vector3 Ahead(float right, float up, float forward) => car + Vector3.Transform(new Vector3(right, up, forward), heading);
        return view switch
        {
            ChaseView.Far => (Ahead(0f, 4.2f, -10.5f), Ahead(0f, 1f, 3f)),
            ChaseView.Hood => (Ahead(0f, 1.35f, 0.4f), Ahead(0f, 1.1f, 20f)),
            ChaseView.Top => (Ahead(0f, 26f, -6f), Ahead(0f, 0f, 4f)),
            _ => (Ahead(0f, 2.3f, -6.2f), Ahead(0f, 1f, 2.5f)),
        };
    }

    void UpdateEffects(IRaceFlags? flags)
    {
        if (viewCamera == null) return;
        viewCamera.grayscale = flags is { gamePaused: true } ? 1f : 0f;
        int drift = flags?.driftAmount ?? 0;
        var kit = KitContext.Current;
        viewCamera.motionBlur = drift >= DriftBlurThreshold ? MathF.Min(0.8f, 0.35f + (drift - DriftBlurThreshold) / 300f) * kit.MotionBlurStrength : 0f;

        if (shakeLeft > 0f)
        {
            shakeLeft = MathF.Max(0f, shakeLeft - Time.unscaledDeltaTime);
            float fade = shakeLeft / ShakeSeconds * shakeStrength * ShakeMetres * kit.CameraShakeStrength;
            float t = shakeLeft * 60f;
            viewCamera.shakeOffset = new Vector3(MathF.Sin(t * 1.7f), MathF.Sin(t * 2.3f + 1f) * 0.6f, MathF.Sin(t * 1.1f + 2f) * 0.4f) * fade;
        }
        else viewCamera.shakeOffset = Vector3.Zero;
    }

    static float Sharpen(float sharpness, float dt) => 1f - MathF.Exp(-sharpness * dt);

    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>A main camera "RaceCamera" following <paramref name="car"/>.</summary>
    public static ChaseCamera Create(Transform car)
    {
        var go = new GameObject("RaceCamera") { tag = "MainCamera" };
        go.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 62f;
            c.nearClipPlane = 0.2f;
            c.farClipPlane = 1500f;
        });
        return go.AddComponent<ChaseCamera>(c => c.target = car);
    }
}
