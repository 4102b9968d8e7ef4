/*
 * Runs the car into barriers and solid colliders and checks what follows: collision callbacks, the
 * impact speed, the crash sound, vibration and camera shake. RaceIntoBarrier sets up the barrier
 * hits, and CollisionRecorder notes the names of the objects its owner collided with. The impact
 * count in VehicleDamage tells the barrier tests when the hit has happened.
 */
using System.Numerics;
using Zelvaro.Driving;
using Zelvaro.Engine;

namespace Zelvaro.Driving.Tests.Kit;

public sealed class CollisionTests
{
    sealed class CollisionRecorder : MonoBehaviour
    {
        public readonly List<string> hits = new();
        protected override void OnCollisionEnter(Collision collision) => hits.Add(collision.gameObject.name);
    }

    /// <summary>The car mid-way along the first straight, turned square to the outer barrier and rolling at it.</summary>
    static KitRace RaceIntoBarrier(int vibrationActive)
    {
        // The setting is stored through prefs because KitRace applies it before the race manager
        // is created.
        var race = new KitRace(prefs: p => p.SetInt(Vibration.SettingKey, vibrationActive));
        // A yaw of 90 degrees faces +x, straight across a road that runs along +z.
        race.car.PlaceAt(new Vector3(60f, 0f, 120f), MathF.PI / 2f, 50f);
        return race;
    }

    /// <summary>
    /// A stored 0 leaves vibration on and a stored 1 switches it off.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Hitting_a_barrier_is_a_collision_with_a_crash_and_vibration_unless_switched_off(int vibrationActive, bool vibrates)
    {
        var race = RaceIntoBarrier(vibrationActive);
        var recorder = race.car.gameObject.AddComponent<CollisionRecorder>();
        var damage = race.car.GetComponent<VehicleDamage>()!;
        var camera = race.manager.chaseCamera!;
        var requests = new List<float>();
        void Record(float strength, float seconds) => requests.Add(strength);
        Vibration.Requested += Record;

        Assert.True(race.RunUntil(() => damage.impacts > 0, timeoutSeconds: 3f), "the car never reached the barrier");
        // The impact may be seen on the very frame it happens; one more frame lets the camera
        // shake show.
        race.Frames(1);

        Assert.Equal("TrackBarrier", recorder.hits[0]);
        // The car set off at 50 km/h, so the reported speed can hardly exceed that.
        Assert.InRange(damage.lastImpactKmh, 20f, 55f);
        Assert.Equal(1, damage.crashSound!.playCount);
        Assert.Equal(vibrates ? 1 : 0, requests.Count);
        // The setting governs the camera shake together with the vibration request, while the
        // crash sound plays in both cases.
        Assert.Equal(vibrates, camera.viewCamera!.shakeOffset != Vector3.Zero);
    }

    [Fact]
    public void A_crash_sound_switched_off_by_a_wreck_stays_silent()
    {
        var race = RaceIntoBarrier(0);
        var damage = race.car.GetComponent<VehicleDamage>()!;
        // Deactivated before the hit, so the impact is still counted but its sound must not start.
        damage.crashSound!.gameObject.SetActive(false);

        Assert.True(race.RunUntil(() => damage.impacts > 0, timeoutSeconds: 3f));

        Assert.Equal(0, damage.crashSound.playCount);
    }

    [Fact]
    public void A_solid_collider_on_the_road_stops_the_car_and_both_hear_the_collision()
    {
        var race = new KitRace();
        var block = new GameObject("Block");
        block.transform.position = new Vector3(60f, 0.5f, 100f);
        block.AddComponent<BoxCollider>().size = new Vector3(3f, 1f, 1f);
        var blockHears = block.AddComponent<CollisionRecorder>();
        var carHears = race.car.gameObject.AddComponent<CollisionRecorder>();
        // The car starts 20 m before the block's centre and at 40 km/h, about 11 m/s, reaches it
        // within the 2 s below.
        race.car.PlaceAt(new Vector3(60f, 0f, 80f), 0f, 40f);

        race.Seconds(2f);

        // Comparing whole lists also shows that each side heard the collision exactly once, though
        // the car may rest against the block.
        Assert.Equal(["PlayerVehicle"], blockHears.hits);
        Assert.Equal(["Block"], carHears.hits);
        // The block's near face is at z = 99.5, so the car's position must stay below 97.5.
        Assert.True(race.car.transform.position.Z < 100f - 0.5f - 2f, $"the car went through to z = {race.car.transform.position.Z}");
    }

    [Fact]
    public void A_car_made_kinematic_stands_still_and_falls_silent()
    {
        var race = new KitRace();
        race.input.SetKey(KeyCode.Up, true);
        race.Seconds(2f);
        Assert.True(race.car.speedKmh > 20f);

        race.car.GetComponent<Rigidbody>()!.isKinematic = true;
        // The position is noted only after one frame as a kinematic body; from then on it must not
        // change at all, although the Up key is still held.
        race.Frames(1);
        var wreck = race.car.transform.position;
        race.Seconds(1f);

        Assert.Equal(wreck, race.car.transform.position);
        Assert.Equal(0f, race.car.speedKmh);
        Assert.False(race.car.GetComponent<VehicleSounds>()!.engineSound!.isPlaying);
    }
}
