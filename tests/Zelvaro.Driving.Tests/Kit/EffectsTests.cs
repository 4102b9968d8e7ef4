/*
 * Checks that skid marks, smoke and tyre sound come from sliding and that the engine's pitch
 * follows its revs. Both tests read the effect and sound components on a KitRace car while held
 * keys drive it.
 */
using System.Numerics;
using Zelvaro.Driving;
using Zelvaro.Engine;

namespace Zelvaro.Driving.Tests.Kit;

public sealed class EffectsTests
{
    [Fact]
    public void A_slide_marks_the_road_smokes_and_squeals_while_driving_on_grip_does_none_of_it()
    {
        var race = new KitRace();
        var effects = race.car.GetComponent<VehicleEffects>()!;
        var sounds = race.car.GetComponent<VehicleSounds>()!;
        race.car.PlaceAt(new Vector3(60f, 0f, 20f), 0f, 90f);
        race.input.SetKey(KeyCode.Up, true);
        // Half a second of straight driving at 90 km/h shows that speed alone sets off none of the
        // effects.
        race.Seconds(0.5f);

        Assert.Equal(0, effects.skidMarks!.count);
        Assert.Equal(0, effects.smoke!.aliveCount);
        Assert.False(sounds.tyreSound!.isPlaying);

        // The throttle is still held from before, so steering and handbrake are what turn the run
        // into a slide.
        race.input.SetKey(KeyCode.Right, true);
        race.input.SetKey(KeyCode.Space, true);
        race.Seconds(0.6f);

        Assert.True(effects.skidMarks.count > 10, $"{effects.skidMarks.count} skid mark quads");
        Assert.True(effects.smoke.aliveCount > 5, $"{effects.smoke.aliveCount} smoke puffs");
        Assert.True(sounds.tyreSound.isPlaying);
    }

    [Fact]
    public void The_engine_note_rises_with_the_revs()
    {
        var race = new KitRace();
        // With no key held the engine idles, which gives the pitch to compare against.
        race.Seconds(0.5f);
        var engine = race.car.GetComponent<VehicleSounds>()!.engineSound!;
        Assert.True(engine.isPlaying);
        float idle = engine.pitch;

        race.input.SetKey(KeyCode.Up, true);
        race.Seconds(2f);

        Assert.True(engine.pitch > idle + 0.3f, $"pitch {engine.pitch} at speed against {idle} at idle");
    }
}
