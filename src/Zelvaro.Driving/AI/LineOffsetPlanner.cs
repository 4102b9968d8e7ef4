using System.Numerics;
using Zelvaro.Driving.Track;

namespace Zelvaro.Driving.AI;

/// <summary>
/// Moves the AI's line sideways off the chain: around obstacles and through pickups ahead. Each
/// feature holds an offset over a stretch of the path, eased in before it and out after it; an
/// obstacle overrules a pickup. Planned afresh every step into a fixed buffer, so it allocates nothing.
/// </summary>
sealed class LineOffsetPlanner
{
    const int MaxFeatures = 16;
    const float PickupHold = 2f;
    const float RampOut = 10f;

    readonly Feature[] features = new Feature[MaxFeatures];
    int count;

    /// <summary>Distance ahead of the car of the nearest obstacle being avoided, or infinity.</summary>
    public float NearestObstacleAhead { get; private set; } = float.PositiveInfinity;

    /// <summary>Distance ahead of the car of the nearest pickup it is lining up for, or infinity.</summary>
    public float NearestPickupAhead { get; private set; } = float.PositiveInfinity;

    public void Plan(in PlanContext context, ReadOnlySpan<AiObstacle> obstacles, ReadOnlySpan<Vector2> pickups)
    {
        count = 0;
        NearestObstacleAhead = float.PositiveInfinity;
        NearestPickupAhead = float.PositiveInfinity;
        float rampIn = 12f + context.SpeedKmh * 0.2f;
        foreach (var obstacle in obstacles) AddObstacle(context, obstacle, rampIn);
        foreach (var pickup in pickups) AddPickup(context, pickup, rampIn);
    }

    /// <summary>Offset of the line, metres to the right of the chain, at a distance ahead of the car.</summary>
    public float OffsetAt(float ahead)
    {
        float obstacleWeight = 0f, obstacleOffset = 0f, pickupWeight = 0f, pickupOffset = 0f;
        for (int i = 0; i < count; i++)
        {
            ref readonly Feature f = ref features[i];
            float w = f.WeightAt(ahead);
            if (f.IsObstacle)
            {
                if (w > obstacleWeight) { obstacleWeight = w; obstacleOffset = f.Offset; }
            }
            else if (w > pickupWeight) { pickupWeight = w; pickupOffset = f.Offset; }
        }
        return pickupOffset * pickupWeight * (1f - obstacleWeight) + obstacleOffset * obstacleWeight;
    }

    void AddObstacle(in PlanContext context, AiObstacle obstacle, float rampIn)
    {
        if (count == MaxFeatures) return;
        if (Vector2.Distance(context.Position, obstacle.Centre) > context.Horizon + obstacle.Radius) return;
        TrackLocation at = context.Path.Locate(obstacle.Centre);
        float need = obstacle.Radius + context.Clearance + context.HalfCarWidth;
        if (at.Distance - need > context.MaxOffset) return;
        float ahead = context.Path.Ahead(context.Progress, at.Progress);
        if (ahead < -(obstacle.Radius + context.CarLength) || ahead > context.Horizon) return;

        float left = at.Lateral - need, right = at.Lateral + need;
        bool leftFits = left >= -context.MaxOffset, rightFits = right <= context.MaxOffset;
        // Close in, stay on the side the car is already on; farther out, pick the smaller detour.
        float reference = ahead < 25f ? context.Lateral : 0f;
        float offset;
        if (leftFits && rightFits) offset = MathF.Abs(left - reference) <= MathF.Abs(right - reference) ? left : right;
        else if (leftFits) offset = left;
        else if (rightFits) offset = right;
        else
        {
            // No gap is wide enough: squeeze past on the side with less of the obstacle in the way.
            float leftShortfall = -context.MaxOffset - left, rightShortfall = right - context.MaxOffset;
            offset = leftShortfall <= rightShortfall ? -context.MaxOffset : context.MaxOffset;
        }

        // The car steers at a point one look-ahead in front of it, so the line must be out at full offset
        // from a look-ahead before the obstacle until a look-ahead past it for the car itself to clear it.
        float half = obstacle.Radius + context.CarLength * 0.5f + 1f;
        features[count++] = new Feature(ahead - half - context.LookAhead, ahead + half + context.LookAhead, rampIn, offset, true);
        NearestObstacleAhead = MathF.Min(NearestObstacleAhead, MathF.Max(ahead, 0f));
    }

    void AddPickup(in PlanContext context, Vector2 pickup, float rampIn)
    {
        if (count == MaxFeatures) return;
        if (Vector2.Distance(context.Position, pickup) > context.Horizon) return;
        TrackLocation at = context.Path.Locate(pickup);
        if (at.Distance > context.MaxOffset + context.HalfCarWidth + 1f) return;
        float ahead = context.Path.Ahead(context.Progress, at.Progress);
        if (ahead < 0f || ahead > context.Horizon) return;
        float offset = Math.Clamp(at.Lateral, -context.MaxOffset, context.MaxOffset);
        float hold = PickupHold + context.LookAhead * 0.3f;
        features[count++] = new Feature(ahead - hold, ahead + hold, rampIn, offset, false);
        NearestPickupAhead = MathF.Min(NearestPickupAhead, ahead);
    }

    /// <summary>What the planner needs to know about the car and its path this step.</summary>
    internal readonly record struct PlanContext(
        TrackPath Path,
        Vector2 Position,
        float Progress,
        float Lateral,
        float SpeedKmh,
        float LookAhead,
        float MaxOffset,
        float HalfCarWidth,
        float CarLength,
        float Clearance,
        float Horizon);

    readonly record struct Feature(float HoldStart, float HoldEnd, float RampIn, float Offset, bool IsObstacle)
    {
        public float WeightAt(float ahead)
        {
            if (ahead < HoldStart) return Math.Clamp(1f - (HoldStart - ahead) / RampIn, 0f, 1f);
            if (ahead > HoldEnd) return Math.Clamp(1f - (ahead - HoldEnd) / RampOut, 0f, 1f);
            return 1f;
        }
    }
}
