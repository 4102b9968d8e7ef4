/*
 * Checks that overlap tests follow the true shapes of turned boxes and spheres, not just their
 * axis-aligned bounds. The theories call ShapeOverlap directly, and the last test repeats the
 * slanted case with real colliders. Everything is centred at height zero, so the outcome is
 * decided in the x-z plane.
 */
using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Engine.Tests.Physics;

public class ShapeOverlapTests
{
    static OrientedBox Box(float x, float z, float yawDegrees, float halfX = 1, float halfZ = 1) =>
        new(new Vector3(x, 0, z), new Vector3(halfX, 1, halfZ), MathUtil.Yaw(yawDegrees));

    [Theory]
    // A long thin block turned 45 degrees: its world bounds reach a box at its corner that it does not touch.
    [InlineData(0, 0, 45, 4, 4, 0, false)]
    [InlineData(0, 0, 45, 2, -2, 0, true)]
    [InlineData(0, 0, 0, 0, 1.4f, 0, true)]
    [InlineData(0, 0, 0, 0, 1.6f, 0, false)]
    [InlineData(0, 0, 30, 0, 6.5f, 30, false)]
    public void Boxes_touch_only_where_their_shapes_meet(float ax, float az, float ayaw, float bx, float bz, float byaw, bool touching)
    {
        // The block is 10 long and 1 thick, the other box 2 by 2. Unturned, they meet up to 0.5 +
        // 1 = 1.5 apart in z, so 1.4 touches and 1.6 does not. At 45 degrees the block's bounds
        // reach about 3.9 on each axis and overlap the box at (4, 4), whose centre is 5.7 away
        // across the thin side, where the reach is only 1.9.
        var a = Box(ax, az, ayaw, halfX: 5, halfZ: 0.5f);
        var b = Box(bx, bz, byaw);
        Assert.Equal(touching, ShapeOverlap.Boxes(a, b));
        // Swapping the arguments must not change the answer.
        Assert.Equal(touching, ShapeOverlap.Boxes(b, a));
    }

    /// <summary>
    /// From (1.3, 1.3) the nearest point is the corner (1, 1), about 0.42 away, within radius 0.5.
    /// From (1.5, 1.5) it is about 0.71 away, beyond 0.6.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1.4f, true)]   // inside the face's reach
    [InlineData(1.5f, 1.5f, 0.6f, false)] // off the corner: the bounds overlap, the shapes do not
    [InlineData(1.3f, 1.3f, 0.5f, true)]
    public void A_sphere_touches_a_box_by_its_nearest_point(float x, float z, float radius, bool touching) =>
        Assert.Equal(touching, ShapeOverlap.BoxSphere(Box(0, 0, 0), new Vector3(x, 0, z), radius));

    [Fact]
    public void A_slanted_trigger_reports_no_entry_from_a_body_its_bounds_reach_but_it_does_not()
    {
        GameEngine.Boot(new EngineOptions { RethrowExceptions = true });
        var trigger = new GameObject("Block");
        trigger.transform.rotation = MathUtil.Yaw(45);
        // Collider sizes are full lengths, so this matches the half extents 5, 1 and 0.5 used
        // above.
        trigger.AddComponent<BoxCollider>().size = new Vector3(10, 2, 1);
        trigger.GetComponent<BoxCollider>()!.isTrigger = true;
        var car = new GameObject("Car");
        car.AddComponent<Rigidbody>().isKinematic = true;
        car.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        car.transform.position = new Vector3(4, 0, 4);
        Assert.True(trigger.GetComponent<BoxCollider>()!.Overlaps(car.GetComponent<BoxCollider>()!) == false);
        // Now about 1.4 from the block's centre across its thin side, within the reach of 1.9. No
        // frame is stepped between the move and the query, so Overlaps must use the current
        // position.
        car.transform.position = new Vector3(1, 0, 1);
        Assert.True(trigger.GetComponent<BoxCollider>()!.Overlaps(car.GetComponent<BoxCollider>()!));
    }
}
