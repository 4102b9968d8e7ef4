namespace Zelvaro.Driving;

/// <summary>
/// What a collision does to the player's car: the crash sound, louder the harder the hit, and the
/// vibration (a camera shake and a rumble request) unless the player switched vibration off. The
/// crash sound lives on a child object, so a destructive obstacle that wrecks the car can silence it
/// by switching that object off.
/// </summary>
public sealed class VehicleDamage : MonoBehaviour, IVehicleDamage
{
    /// <summary>Hits slower than this (km/h of closing speed) are scrapes: no sound, no vibration.</summary>
    public const float MinimumImpactKmh = 4f;

    /// <summary>A hit at this speed or more plays at full volume and vibrates at full strength.</summary>
    public const float FullImpactKmh = 60f;

    /// <summary>Seconds of scaled time before another hit is heard and felt; a car grinding along a wall does not buzz.</summary>
    public const float RepeatSeconds = 0.25f;

    public AudioSource? crashSound { get; set; }

    /// <summary>The camera that shakes with each hit; none means no shake.</summary>
    public ChaseCamera? shakeCamera;

    public int impacts { get; private set; }
    public float lastImpactKmh { get; private set; }

    float lastHitTime = float.NegativeInfinity;

    /// <summary>A child object "CrashSound" under <paramref name="vehicleRoot"/> holding the crash sound, and the component on the root.</summary>
    public static VehicleDamage Attach(GameObject vehicleRoot)
    {
        var child = new GameObject("CrashSound");
        child.transform.SetParent(vehicleRoot.transform, false);
        var sound = child.AddComponent<AudioSource>();
        sound.clip = new AudioClip("crash", 0.8f, SoundKind.Crash);
        return vehicleRoot.AddComponent<VehicleDamage>(d => d.crashSound = sound);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        float kmh = collision.relativeVelocity.Length() * 3.6f;
        if (kmh < MinimumImpactKmh) return;
        float now = Time.time;
        if (now - lastHitTime < RepeatSeconds) return;
        lastHitTime = now;
        impacts++;
        lastImpactKmh = kmh;

        float strength = Math.Clamp(kmh / FullImpactKmh, 0.15f, 1f);
        if (crashSound != null && crashSound.isActiveAndEnabled)
        {
            crashSound.volume = strength;
            crashSound.Play();
        }
        if (Vibration.Vibrate(strength, 0.15f + 0.25f * strength) && shakeCamera != null && IsAlive(shakeCamera))
            shakeCamera.Shake(strength);
    }
}
