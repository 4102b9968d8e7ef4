using System.Numerics;

namespace Zelvaro.Driving.Tests.Track;

/// <summary>Waypoint lists for the tracks the tests drive on. Ground points are (x, z).</summary>
static class TestTracks
{
    public const float RoadWidth = 12f;

    /// <summary>Two 300 m straights joined by 60 m bends, driven anticlockwise seen from above, so every bend turns left.</summary>
    public static Vector2[] Oval()
    {
        const float radius = 60f, straight = 300f;
        var points = new List<Vector2>();
        for (float z = 0f; z < straight; z += 50f) points.Add(new Vector2(radius, z));
        for (int a = 0; a < 180; a += 20) points.Add(new Vector2(radius * MathF.Cos(a * MathF.PI / 180f), straight + radius * MathF.Sin(a * MathF.PI / 180f)));
        for (float z = straight; z > 0f; z -= 50f) points.Add(new Vector2(-radius, z));
        for (int a = 180; a < 360; a += 20) points.Add(new Vector2(radius * MathF.Cos(a * MathF.PI / 180f), radius * MathF.Sin(a * MathF.PI / 180f)));
        return [.. points];
    }

    /// <summary>Like <see cref="Oval"/> but with 250 m bends that are taken flat out.</summary>
    public static Vector2[] Sweeper()
    {
        const float radius = 250f, straight = 200f;
        var points = new List<Vector2>();
        for (float z = 0f; z < straight; z += 50f) points.Add(new Vector2(radius, z));
        for (int a = 0; a < 180; a += 10) points.Add(new Vector2(radius * MathF.Cos(a * MathF.PI / 180f), straight + radius * MathF.Sin(a * MathF.PI / 180f)));
        for (float z = straight; z > 0f; z -= 50f) points.Add(new Vector2(-radius, z));
        for (int a = 180; a < 360; a += 10) points.Add(new Vector2(radius * MathF.Cos(a * MathF.PI / 180f), radius * MathF.Sin(a * MathF.PI / 180f)));
        return [.. points];
    }

    /// <summary>A 1.25 km circuit of sweepers, kinks, a chicane and tight corners in both directions.</summary>
    public static Vector2[] Twisty() =>
    [
        new(0, 0), new(0, 100), new(0, 200), new(20, 240), new(60, 255), new(100, 240), new(120, 200), new(140, 170),
        new(180, 160), new(230, 170), new(260, 200), new(300, 210), new(330, 190), new(335, 150), new(310, 110),
        new(320, 70), new(340, 30), new(330, -20), new(290, -40), new(240, -30), new(200, -60), new(150, -70),
        new(100, -50), new(60, -70), new(20, -50),
    ];

    /// <summary>A straight 600 m open road heading +z from the origin.</summary>
    public static Vector2[] Straight() => [new(0, 0), new(0, 200), new(0, 400), new(0, 600)];

    /// <summary>The yaw (radians about +y) that faces from <paramref name="from"/> toward <paramref name="to"/>.</summary>
    public static float YawFacing(Vector2 from, Vector2 to) => MathF.Atan2(to.X - from.X, to.Y - from.Y);
}
