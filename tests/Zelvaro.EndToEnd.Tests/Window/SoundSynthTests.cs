/*
 * Renders sounds with SoundSynth and checks the raw samples, with no audio device involved. One
 * theory covers every SoundKind for length and loudness, the other checks that the looping kinds
 * can repeat without a click.
 */
using Zelvaro.Desktop.Audio;
using Zelvaro.Engine;

namespace Zelvaro.EndToEnd.Tests.Window;

public sealed class SoundSynthTests
{
    public static TheoryData<SoundKind> Kinds()
    {
        var data = new TheoryData<SoundKind>();
        // Taken from the enum, so a newly added kind is tested without editing this list.
        foreach (var k in Enum.GetValues<SoundKind>()) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_is_audible_without_clipping(SoundKind kind)
    {
        var pcm = SoundSynth.Render(kind);
        Assert.True(pcm.Length > SoundSynth.SampleRate / 50, $"{kind} is only {pcm.Length} samples");
        // Widened to int first, because Math.Abs on a short throws for -32768.
        int peak = pcm.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 3000, 32000);
        int clipped = pcm.Count(s => Math.Abs((int)s) >= 32000);
        Assert.True(clipped < pcm.Length / 200, $"{kind} clips on {clipped} samples");
    }

    [Theory]
    [InlineData(SoundKind.Engine)]
    [InlineData(SoundKind.Skid)]
    [InlineData(SoundKind.Music)]
    public void Looping_kinds_run_from_their_end_into_their_start_without_a_click(SoundKind kind)
    {
        Assert.True(SoundSynth.Loops(kind));
        var pcm = SoundSynth.Render(kind);
        // The jump across the seam is no bigger than the jumps inside the sound.
        int seam = Math.Abs(pcm[0] - pcm[^1]);
        // The limit comes from the sound itself, so a rough sound may have a larger seam than a
        // smooth one.
        int largestStep = 0;
        for (int i = 1; i < pcm.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(pcm[i] - pcm[i - 1]));
        Assert.True(seam <= largestStep, $"seam {seam} against steps of at most {largestStep}");
    }
}
