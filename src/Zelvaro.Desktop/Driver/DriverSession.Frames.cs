/*
 * Handles the commands that may need frames to pass before they can answer. Each handler validates
 * its request, then either replies at once or stores a PendingCommand in the session's pending
 * field, which blocks further requests. DriverSession.AfterFrame calls the pending command after
 * each frame, and Poll lets a screenshot answer between frames; the command sends its one reply
 * and sets Done, upon which the session drops it. If the game quits first, the session calls
 * GameQuit instead, so the waiting request still gets a reply.
 */
using System.Text.Json;

namespace Zelvaro.Desktop.Driver;

public sealed partial class DriverSession
{
    const double DefaultWaitForTimeout = 10;
    const double MaxSeconds = 1e7;
    // Frame deltas are floats summed into a double clock; this keeps "1 second" from needing a 61st frame.
    const double ClockTolerance = 1e-6;

    /// <summary>
    /// The unscaled clock, so a paused or slowed game does not stretch waits and timeouts.
    /// </summary>
    static double RealTime => GameEngine.Current.Clock.unscaledTimeAsDouble;

    void SendClock(bool quit = false)
    {
        var json = reply.Ok();
        WriteClock(json);
        if (quit) json.WriteBoolean("quit", true);
        reply.Send();
    }

    /// <summary>
    /// Zero frames must be answered here, since a StepFrames would only reply after a frame had
    /// run.
    /// </summary>
    void Step(DriverRequest request)
    {
        var frames = (int)request.Integer("frames", 0, int.MaxValue, fallback: 1);
        if (frames == 0) SendClock();
        else pending = new StepFrames(frames);
    }

    void Wait(DriverRequest request)
    {
        var seconds = request.Number("seconds", 0, MaxSeconds);
        // With the clock at 5 and 0 seconds asked, until is 4.999999, already past, so the reply
        // goes out without a frame.
        var until = RealTime + seconds - ClockTolerance;
        if (RealTime >= until) SendClock();
        else pending = new WaitUntilTime(until);
    }

    void WaitFor(DriverRequest request)
    {
        var path = ObjectPath.Parse(request.String("path"));
        // Cloned because the wait outlives the request's document, which Execute disposes on
        // return. Require lets an explicit null through, so null can be waited for.
        var expected = request.Require("equals").Clone();
        var timeout = request.Number("timeout", 0, MaxSeconds, fallback: DefaultWaitForTimeout);
        var wait = new WaitForValue(path, expected, RealTime + timeout - ClockTolerance, timeout);
        // The first check runs before any frame: a value already there is answered at once, and a
        // timeout of 0 makes this the only check.
        if (!wait.Check(this)) pending = wait;
    }

    void Screenshot(DriverRequest request)
    {
        var file = request.String("path");
        if (screenshots == null) throw new DriverError("screenshots need the window: this run is headless");
        if (file.Length == 0) throw new DriverError("\"path\" must name a file");
        var full = Path.GetFullPath(file);
        var shot = new TakeScreenshot(full);
        pending = shot;
        // The callback only records the outcome; the reply follows from a later Poll or AfterFrame
        // on the session.
        screenshots(full, shot.Finished);
    }

    sealed class StepFrames(int frames) : PendingCommand
    {
        int left = frames;

        public override void AfterFrame(DriverSession session)
        {
            // For 3 frames, left goes 2, 1, 0 and the reply follows the third.
            if (--left > 0) return;
            Done = true;
            session.SendClock();
        }

        public override void GameQuit(DriverSession session) => session.SendClock(quit: true);
    }

    sealed class WaitUntilTime(double until) : PendingCommand
    {
        public override void AfterFrame(DriverSession session)
        {
            if (RealTime < until) return;
            Done = true;
            session.SendClock();
        }

        public override void GameQuit(DriverSession session) => session.SendClock(quit: true);
    }

    sealed class WaitForValue(ObjectPath path, JsonElement expected, double deadline, double timeout) : PendingCommand
    {
        object? lastSeen;
        /// <summary>
        /// Set while a null blocks the path and cleared by the next successful read, so a timeout
        /// reports the latest state, not an old obstacle.
        /// </summary>
        string? lastProblem;

        /// <summary>Answers and returns true when the value is there, the time is up or the path can never lead to a value.</summary>
        public bool Check(DriverSession session)
        {
            try
            {
                lastSeen = path.Get();
                lastProblem = null;
                if (DriverValues.JsonEquals(DriverValues.ToElement(lastSeen), expected))
                {
                    var json = session.reply.Ok();
                    session.WriteClock(json);
                    json.WritePropertyName("value");
                    DriverValues.Write(json, lastSeen);
                    session.reply.Send();
                    return Done = true;
                }
            }
            catch (PathError e) when (e.NullOnTheWay)
            {
                // The object may not exist yet (a scene still loading): keep waiting.
                lastProblem = e.Message;
            }
            // Tested after the value, so a value that arrives on the very frame the time runs out
            // still counts as success.
            if (RealTime < deadline) return false;
            session.reply.Fail($"timed out after {timeout} s waiting for {path.Text} to equal {expected.GetRawText()} ({Seen()})");
            return Done = true;
        }

        string Seen()
        {
            if (lastProblem != null) return lastProblem;
            var seen = DriverValues.ToElement(lastSeen).GetRawText();
            return $"it is {seen}";
        }

        public override void AfterFrame(DriverSession session)
        {
            try { Check(session); }
            catch (DriverError e)
            {
                // During the first check Execute turns an error into the reply, but no Execute is
                // running in later frames. Without Done here the session would go on waiting after
                // it had answered.
                Done = true;
                session.reply.Fail(e.Message);
            }
        }

        /// <summary>
        /// Answers ok:false, unlike step and wait: their frames or seconds were merely cut short,
        /// while the awaited value never came.
        /// </summary>
        public override void GameQuit(DriverSession session) =>
            session.reply.Fail($"the game quit while waiting for {path.Text} to equal {expected.GetRawText()}");
    }

    sealed class TakeScreenshot(string file) : PendingCommand
    {
        // Written by whichever thread saves the picture, read on the main thread.
        volatile int outcome; // 0 waiting, 1 written, 2 failed

        public void Finished(bool written) => outcome = written ? 1 : 2;

        /// <summary>
        /// Returns without an answer while outcome is 0, so it can be called any number of times
        /// before the file is saved.
        /// </summary>
        public override void Poll(DriverSession session)
        {
            if (outcome == 0) return;
            Done = true;
            if (outcome == 1)
            {
                var json = session.reply.Ok();
                json.WriteString("path", file);
                session.reply.Send();
            }
            else session.reply.Fail($"the screenshot could not be written to {file}");
        }

        public override void AfterFrame(DriverSession session) => Poll(session);

        public override void GameQuit(DriverSession session) => session.reply.Fail("the game quit before the screenshot was taken");
    }
}
