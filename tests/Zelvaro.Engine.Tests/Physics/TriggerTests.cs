/*
 * Checks when a physics step reports OnTriggerEnter, to whom and how often. The constructor boots
 * a fresh engine for each test and sets up a car with a kinematic body and a sphere trigger at z =
 * 10. EntryLog components on both write to one shared list, so the order of callbacks across
 * receivers can be compared. Tests place the car with DriveTo, which also steps the engine, and
 * then read the list.
 */
using System.Numerics;
using Zelvaro.Engine;
using Object = Zelvaro.Engine.Object;

namespace Zelvaro.Engine.Tests;

public class TriggerTests
{
    /// <summary>Notes every trigger entry it hears as "receiver:tag of the other side's root".</summary>
    sealed class EntryLog : MonoBehaviour
    {
        public List<string> entries = new();
        public Action<Collider>? onEnter;
        protected override void OnTriggerEnter(Collider other)
        {
            // The car's collider sits on an untagged child, so the tag is taken from the root: the
            // pickup notes "pickup:Player", and the car notes "car:Untagged" for the untagged
            // pickup.
            entries.Add($"{name}:{other.transform.root.tag}");
            onEnter?.Invoke(other);
        }
    }

    readonly List<string> entries = new();
    readonly GameObject car;
    readonly GameObject pickup;

    public TriggerTests()
    {
        TestHost.Boot();
        // The car as the driving kit builds it: a tagged root with the body, the collider on a child.
        car = new GameObject("car") { tag = "Player" };
        car.AddComponent<Rigidbody>().isKinematic = true;
        car.AddComponent<EntryLog>(l => l.entries = entries);
        var shell = new GameObject("shell");
        shell.transform.SetParent(car.transform);
        // The box reaches 2 along z either way and the pickup's radius is 1, so they overlap while
        // the car is less than 3 from z = 10, between 7 and 13.
        shell.AddComponent<BoxCollider>().size = new Vector3(2, 1, 4);

        pickup = new GameObject("pickup");
        pickup.transform.position = new Vector3(0, 0, 10);
        pickup.AddComponent<SphereCollider>(c => { c.isTrigger = true; c.radius = 1; });
        pickup.AddComponent<EntryLog>(l => l.entries = entries);
    }

    /// <summary>
    /// Sets the position outright, so places in between are not visited, then advances 3 steps of
    /// 0.02 s by default for the physics to notice.
    /// </summary>
    void DriveTo(float z, int physicsSteps = 3)
    {
        car.transform.position = new Vector3(0, 0, z);
        for (int i = 0; i < physicsSteps; i++) GameEngine.Current.Step(0.02f);
    }

    [Fact]
    public void Entering_is_reported_once_per_entry_to_the_trigger_and_to_the_body_with_the_tagged_root()
    {
        DriveTo(0);
        Assert.Empty(entries);

        // The stops at 9, 10 and 11 all overlap the trigger, so together they make one entry.
        DriveTo(9);
        DriveTo(10);
        DriveTo(11);
        Assert.Equal(new[] { "pickup:Player", "car:Untagged" }, entries);

        // At 20 the car's rear is at 18, clear of the sphere's edge at 11. Coming back is a second
        // entry with two more lines, 4 in total.
        DriveTo(20);
        DriveTo(10);
        Assert.Equal(4, entries.Count);
    }

    [Fact]
    public void A_collider_with_no_body_above_it_does_not_set_triggers_off()
    {
        // Stands at the trigger's centre, so the missing Rigidbody is what keeps it silent.
        var cone = new GameObject("cone");
        cone.AddComponent<BoxCollider>();
        cone.transform.position = new Vector3(0, 0, 10);
        TestHost.Frames(3);
        Assert.Empty(entries);
    }

    [Fact]
    public void Switching_the_collider_off_inside_and_back_on_is_a_new_entry()
    {
        DriveTo(10);
        var shell = car.transform.Find("shell")!.gameObject;
        shell.SetActive(false);
        // The car stays where it is; these steps let the physics see the collider gone before it
        // returns.
        DriveTo(10);
        shell.SetActive(true);
        DriveTo(10);
        Assert.Equal(2, entries.Count(e => e.StartsWith("pickup")));
    }

    [Fact]
    public void A_trigger_destroyed_by_its_first_entry_hears_no_more()
    {
        var second = new GameObject("second") { tag = "Player" };
        second.AddComponent<Rigidbody>();
        second.AddComponent<BoxCollider>();
        second.transform.position = new Vector3(0, 0, 10);
        // The car and the second body are both inside at the same step, so the destruction during
        // the first callback must also stop the entry still to come.
        pickup.GetComponent<EntryLog>()!.onEnter = _ => Object.Destroy(pickup);

        DriveTo(10);

        Assert.Equal(1, entries.Count(e => e.StartsWith("pickup")));
    }

    [Fact]
    public void A_moving_free_body_is_carried_by_its_velocity_into_the_trigger()
    {
        var ball = new GameObject("ball") { tag = "Ball" };
        ball.AddComponent<Rigidbody>().velocity = new Vector3(0, 0, 5);
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        ball.transform.position = new Vector3(0, 0, 7);

        // From z = 7 at speed 5 the ball ends at 12 after one second. It touches the sphere at 10
        // - 1 - 0.25 = 8.75 and is not stopped by it.
        TestHost.Seconds(1f);

        Assert.Equal(12f, ball.transform.position.Z, 1);
        Assert.Contains("pickup:Ball", entries);
    }

    [Fact]
    public void Colliders_and_bodies_added_moved_or_removed_between_steps_take_part_from_the_next_step()
    {
        DriveTo(0);
        // A second trigger put down after the physics has already stepped.
        var gate = new GameObject("gate");
        gate.transform.position = new Vector3(0, 0, 30);
        gate.AddComponent<EntryLog>(l => l.entries = entries);
        DriveTo(30);
        Assert.Empty(entries);
        // The car already stands at 30, so a collider appearing around it counts as an entry
        // without any movement.
        gate.AddComponent<SphereCollider>(c => { c.isTrigger = true; c.radius = 1; });
        DriveTo(30);
        Assert.Equal(new[] { "gate:Player", "car:Untagged" }, entries);

        // The car's shell moved under a root with no body: it no longer sets triggers off.
        entries.Clear();
        // Takes the car out of the gate and away from the pickup before the shell changes parent.
        DriveTo(0);
        var shell = car.transform.Find("shell")!;
        var trailer = new GameObject("trailer");
        shell.SetParent(trailer.transform);
        // The shell was at the origin, so moving its new root carries it to the pickup's centre.
        trailer.transform.position = new Vector3(0, 0, 10);
        DriveTo(10);
        Assert.Empty(entries);

        // Given back to the car, and the car's body taken away and given back: only with a body does it count.
        shell.SetParent(car.transform, worldPositionStays: false);
        Object.Destroy(car.GetComponent<Rigidbody>()!);
        DriveTo(10);
        Assert.Empty(entries);
        // Leaves the trigger while there is no body, so the entry expected below comes from
        // driving in with the new one.
        DriveTo(0);
        car.AddComponent<Rigidbody>().isKinematic = true;
        DriveTo(10);
        Assert.Equal(new[] { "pickup:Player", "car:Untagged" }, entries);
    }
}
