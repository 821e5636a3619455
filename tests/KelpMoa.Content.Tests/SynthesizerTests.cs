/*
 * Checks the path from sound XML to samples, with the XML given as text in the tests.
 * SoundSource.Parse turns it into a sound, and Synthesizer.Render turns that into samples whose
 * number and level are compared with values worked out from tempo, beats, release and volume.
 * Broken sources are expected to fail in Parse already.
 */
using KelpMoa.ContentBuilder;
using KelpMoa.ContentBuilder.Sound;

namespace KelpMoa.Content.Tests;

public class SynthesizerTests
{
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.63)]
    [InlineData("F#5", 739.99)]
    [InlineData("Bb3", 233.08)]
    [InlineData("C8", 4186.01)]
    public void Pitches_are_equal_tempered_around_a440(string pitch, double hertz)
    {
        // Compared to two decimals. C4 lies nine semitones below A4, so it is 440 * 2^(-9/12) =
        // 261.63.
        Assert.Equal(hertz, SoundSource.Frequency(pitch), 2);
    }

    [Fact]
    public void A_loop_is_exactly_its_beats_long_and_a_release_past_the_end_wraps_to_the_start()
    {
        // Two beats at 60 per minute: the second note's release runs 0.5 s past the end of the loop.
        var sound = SoundSource.Parse(
            """<sound id="1" loop="true" tempo="60" beats="2"><voice wave="sine" release="0.5" sustain="1" notes="R A4"/></sound>""", "loop");

        var samples = Synthesizer.Render(sound);

        Assert.Equal(2 * Synthesizer.SampleRate, samples.Length);
        Assert.True(samples.Take(Synthesizer.SampleRate / 4).Max(Math.Abs) > 0.1, "the release tail should sound at the start of the loop");
        // Looks at 0.75 s to 0.875 s, after the wrapped tail has ended at 0.5 s and before A4
        // starts at 1 s.
        Assert.True(samples.Skip(Synthesizer.SampleRate * 3 / 4).Take(Synthesizer.SampleRate / 8).Max(Math.Abs) < 1e-6, "the rest stays silent");
    }

    [Fact]
    public void A_one_shot_lasts_until_its_last_release_has_faded_and_peaks_at_its_volume()
    {
        var sound = SoundSource.Parse(
            """<sound id="1" tempo="120" volume="0.5"><voice wave="square" release="0.25" notes="C5 E5:2"/></sound>""", "shot");

        var samples = Synthesizer.Render(sound);

        // At 120 beats per minute a beat lasts 0.5 s. C5 takes one beat and E5:2 takes two, so the
        // notes fill 1.5 s and the release adds 0.25 s.
        Assert.Equal(1.5 + 0.25, sound.Duration, 6);
        Assert.Equal((int)Math.Round(1.75 * Synthesizer.SampleRate), samples.Length);
        Assert.Equal(0.5, samples.Max(Math.Abs), 3);
    }

    /// <summary>
    /// In the loop case, C4 and D4 take two beats while the loop has only one.
    /// </summary>
    [Theory]
    [InlineData("""<sound id="1" tempo="60"><voice wave="sine"/></sound>""", "lacks the attribute notes")]
    [InlineData("""<sound id="1" tempo="60"><voice wave="sine" notes="H4"/></sound>""", "'H4' is not a pitch")]
    [InlineData("""<sound id="1" tempo="60"><voice wave="sine" notes="R R"/></sound>""", "has no notes")]
    [InlineData("""<sound id="1" tempo="60" loop="true" beats="1"><voice wave="sine" notes="C4 D4"/></sound>""", "longer than the loop")]
    [InlineData("""<sound id="1" tempo="60"><voice wave="sine" attack="-1" notes="C4"/></sound>""", "not a non-negative number")]
    [InlineData("""<music id="1"/>""", "expected <sound>")]
    public void A_broken_source_fails_the_build_naming_the_file_and_the_fault(string xml, string fault)
    {
        var error = Assert.Throws<ContentBuildException>(() => SoundSource.Parse(xml, "sounds/broken.xml"));

        // The second argument of Parse is used as the name at the start of the message.
        Assert.StartsWith("sounds/broken.xml: ", error.Message);
        Assert.Contains(fault, error.Message);
    }
}
