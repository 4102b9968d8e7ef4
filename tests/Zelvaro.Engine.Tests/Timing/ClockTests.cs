/*
 * Checks how Time.timeScale affects physics steps, frame deltas and the running clocks, on a test
 * host that advances 60 frames per second of real time.
 */
using Zelvaro.Engine;

namespace Zelvaro.Engine.Tests;

public class ClockTests
{
    sealed class StepCounter : MonoBehaviour
    {
        public int fixedSteps;
        public float fixedDelta;
        public float frameDelta;
        /// <summary>
        /// Time.deltaTime depends on the callback that reads it: the fixed step here, the scaled
        /// frame time in Update.
        /// </summary>
        protected override void FixedUpdate() { fixedSteps++; fixedDelta = Time.deltaTime; }
        protected override void Update() => frameDelta = Time.deltaTime;
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0f, 0)]
    [InlineData(2f, 100)]
    public void Physics_steps_every_two_hundredths_of_scaled_time(float scale, int stepsPerSecond)
    {
        TestHost.Boot();
        var counter = new GameObject("c").AddComponent<StepCounter>();
        Time.timeScale = scale;

        TestHost.Frames(60);

        // One step fewer is allowed because the last one falls exactly at the end of the second,
        // where rounding in the summed frame times can leave it just short.
        Assert.InRange(counter.fixedSteps, stepsPerSecond - 1, stepsPerSecond);
        if (stepsPerSecond > 0) Assert.Equal(0.02f, counter.fixedDelta);
        Assert.Equal(scale / 60f, counter.frameDelta, 5);
        Assert.Equal(1f / 60f, Time.unscaledDeltaTime, 5);
    }

    [Fact]
    public void Scaled_time_stands_still_at_scale_zero_while_real_time_runs()
    {
        TestHost.Boot();
        TestHost.Frames(30);
        Time.timeScale = 0;
        TestHost.Frames(30);

        // Only the first 30 frames count here, 30 / 60 = 0.5 s, while the unscaled clock counts
        // all 60.
        Assert.Equal(0.5f, Time.time, 3);
        Assert.Equal(1f, Time.unscaledTime, 3);
        Assert.Equal(60, Time.frameCount);
    }
}
