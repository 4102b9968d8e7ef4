/*
 * Checks the rotation helpers and the transform's world pose against known directions, angles and
 * positions. The look-rotation cases are pure maths and need no engine, while the tests that
 * create a GameObject boot one first. Comparisons use a small tolerance because the results pass
 * through quaternions in single precision.
 */
using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Engine.Tests;

public class RotationMathTests
{
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(3, 1, -2)]
    public void LookRotation_points_forward_along_the_direction(float x, float y, float z)
    {
        // Transforming a unit vector gives a unit vector, so the expected direction must have
        // length 1 as well: (3, 1, -2) is divided by about 3.74.
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = MathUtil.LookRotation(dir, Vector3.UnitY);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(Vector3.Distance(dir, forward) < 1e-4f, $"{forward} should be {dir}");
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0, "up stays up");
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(0, 270, 15)]
    [InlineData(10, 200, 350)]
    public void Euler_angles_read_back_as_they_were_set(float x, float y, float z)
    {
        TestHost.Boot();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        // Angles must come back in the range they were given, so 350 may not return as -10.
        var back = t.eulerAngles;
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void A_child_keeps_its_world_pose_when_parented_and_follows_the_parent_after()
    {
        TestHost.Boot();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = MathUtil.Yaw(90);
        var child = new GameObject("c").transform;
        child.position = new Vector3(10, 0, 5);

        child.SetParent(parent);
        // Parenting has to recompute the local pose against the moved and turned parent; keeping
        // the local values would shift the child.
        Assert.True(Vector3.Distance(new Vector3(10, 0, 5), child.position) < 1e-4f);

        parent.position += new Vector3(0, 3, 0);
        Assert.True(Vector3.Distance(new Vector3(10, 3, 5), child.position) < 1e-4f);
    }
}
