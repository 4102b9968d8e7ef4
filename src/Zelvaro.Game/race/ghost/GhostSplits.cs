using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;

namespace Zelvaro.Game;

/// <summary>
/// Where a lap is timed against the ghost, and how a ghost knows its track. The split points are
/// the waypoints a quarter, a half and three quarters round the chain; the finish line is the lap
/// time itself. The track signature is a hash of the waypoints' positions, so a ghost recorded
/// before a track was changed is not raced on the new one.
/// </summary>
public static class GhostSplits
{
    /// <summary>Split points per lap, the finish not counted.</summary>
    public const int PerLap = 3;

    /// <summary>
    /// The lap timer's count of waypoints passed (the start counts as one) at which each split is
    /// taken, for a chain of <paramref name="waypointCount"/> waypoints. A chain too short for three
    /// distinct splits gets fewer.
    /// </summary>
    public static int[] Marks(int waypointCount)
    {
        var marks = new List<int>(PerLap);
        for (int k = 1; k <= PerLap; k++)
        {
            int waypoint = (int)MathF.Round(waypointCount * k / (float)(PerLap + 1));
            int passed = waypoint + 1;
            if (waypoint >= 1 && waypoint < waypointCount && (marks.Count == 0 || passed > marks[^1])) marks.Add(passed);
        }
        return marks.ToArray();
    }

    /// <summary>A 64-bit signature of the waypoints' ground positions, in order.</summary>
    public static ulong TrackSignature(IReadOnlyList<Vector2> waypoints)
    {
        var bytes = new byte[waypoints.Count * 8];
        for (int i = 0; i < waypoints.Count; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 8), waypoints[i].X);
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 8 + 4), waypoints[i].Y);
        }
        return BinaryPrimitives.ReadUInt64LittleEndian(SHA256.HashData(bytes));
    }

    /// <summary>
    /// The gap as time-trial players read it: "+0.42" behind the ghost, "-1.10" ahead of it, in
    /// seconds rounded to hundredths.
    /// </summary>
    public static string FormatGap(float seconds)
    {
        int hundredths = (int)MathF.Round(seconds * 100f, MidpointRounding.AwayFromZero);
        int whole = Math.Abs(hundredths);
        return (hundredths < 0 ? "-" : "+") + (whole / 100).ToString(CultureInfo.InvariantCulture) + "." +
               (whole % 100).ToString("00", CultureInfo.InvariantCulture);
    }
}
