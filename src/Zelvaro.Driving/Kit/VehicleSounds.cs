namespace Zelvaro.Driving;

/// <summary>
/// The engine note, whose pitch and volume follow the revs and the throttle, and the tyre squeal
/// while the car slides. Both are looping sources on child objects of the car, so the car's own
/// audio source stays free for the sound of its destruction; a wrecked car falls silent.
/// </summary>
public sealed class VehicleSounds : MonoBehaviour
{
    public const float IdlePitch = 0.7f;
    public const float RedlinePitch = 2.1f;

    public VehicleController? vehicle;
    public VehicleEffects? effects;
    public AudioSource? engineSound;
    public AudioSource? tyreSound;

    /// <summary>The two looping sources as children "EngineSound" and "TyreSound" of the car.</summary>
    public static VehicleSounds Attach(GameObject vehicleRoot, VehicleController vehicle, VehicleEffects effects)
    {
        var engine = Loop(vehicleRoot, "EngineSound", new AudioClip("engine", 2f, SoundKind.Engine));
        var tyres = Loop(vehicleRoot, "TyreSound", new AudioClip("tyre-squeal", 1.5f, SoundKind.Skid));
        return vehicleRoot.AddComponent<VehicleSounds>(s =>
        {
            s.vehicle = vehicle;
            s.effects = effects;
            s.engineSound = engine;
            s.tyreSound = tyres;
        });
    }

    static AudioSource Loop(GameObject parent, string name, AudioClip clip)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        var source = child.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.volume = 0f;
        return source;
    }

    protected override void Update()
    {
        var physics = vehicle?.physics;
        if (physics == null) return;
        bool wrecked = vehicle!.isFrozen;
        if (engineSound != null)
        {
            if (wrecked) engineSound.Stop();
            else
            {
                var dynamics = physics.Dynamics;
                float revs = Math.Clamp((physics.State.EngineRpm - dynamics.IdleRpm) / (dynamics.RedlineRpm - dynamics.IdleRpm), 0f, 1f);
                engineSound.pitch = IdlePitch + (RedlinePitch - IdlePitch) * revs;
                engineSound.volume = 0.35f + 0.25f * MathF.Abs(vehicle.lastInput.Throttle) + 0.15f * revs;
                if (!engineSound.isPlaying) engineSound.Play();
            }
        }
        if (tyreSound != null)
        {
            float slide = wrecked ? 0f : effects?.slideIntensity ?? 0f;
            if (slide > 0f)
            {
                tyreSound.volume = 0.25f + 0.55f * slide;
                tyreSound.pitch = 0.9f + 0.25f * slide;
                if (!tyreSound.isPlaying) tyreSound.Play();
            }
            else if (tyreSound.isPlaying) tyreSound.Stop();
        }
    }
}
