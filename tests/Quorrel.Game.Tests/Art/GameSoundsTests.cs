/*
 * Checks the sample data of the generated sounds: format, loudness, length, soft ends, and that
 * the pawn steps vary. The tests read the shared GameArt instance and leave it unchanged.
 */
using Quorrel.Game.Art.Catalogue;

namespace Quorrel.Game.Tests.Art;

public class GameSoundsTests
{
    [Fact]
    public void Every_sound_is_audible_44_1_kHz_mono_within_full_scale()
    {
        var sounds = GameArt.Shared.AllSounds;
        Assert.Equal(sounds.Count, sounds.Select(s => s.Name).Distinct().Count());
        Assert.All(sounds, s =>
        {
            Assert.Equal(44100, s.Sound.SampleRate);
            Assert.NotEmpty(s.Sound.Samples);
            Assert.All(s.Sound.Samples, v => Assert.InRange(v, -1f, 1f));
            // The range check alone would accept pure silence, so the loudest sample must also
            // pass 0.3 of full scale.
            Assert.True(s.Sound.Samples.Max(Math.Abs) > 0.3f, $"{s.Name} is nearly silent");
            Assert.InRange(s.Sound.LengthSeconds, 0.03f, 3f);
        });
    }

    [Fact]
    public void Sounds_fade_in_and_out_so_they_do_not_click()
    {
        Assert.All(GameArt.Shared.AllSounds, s =>
        {
            // A sound that begins or stops far from zero makes the speaker jump, which is heard as
            // a click.
            Assert.True(MathF.Abs(s.Sound.Samples[0]) < 0.05f, $"{s.Name} starts with a click");
            Assert.True(MathF.Abs(s.Sound.Samples[^1]) < 0.05f, $"{s.Name} ends with a click");
        });
    }

    [Fact]
    public void Pawn_steps_come_in_several_different_variants()
    {
        var steps = GameArt.Shared.Sounds.PawnSteps;
        Assert.True(steps.Count >= 3);
        // The samples are joined into text because arrays compare by reference, which would make
        // them all look different. The first 2000 samples, about 45 ms, are enough to tell the
        // steps apart.
        Assert.Equal(steps.Count, steps.Select(s => string.Join(",", s.Samples.Take(2000))).Distinct().Count());
    }
}
