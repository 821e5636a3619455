/*
 * Compares the built WAV files with the XML sources they belong to and measures how loud they are.
 * The theory goes from a sound id to its image table row, whose asset name leads to both the
 * source and the WAV, so the content has to be built first. Wav.Read decodes a file into floats,
 * which Rms and Peak measure as a whole, while the music test applies RmsOf to slices of one
 * second.
 */
using KelpMoa.ContentBuilder.Sound;
using KelpMoa.ContentBuilder.Steps;

namespace KelpMoa.Content.Tests;

/// <summary>The real content: every sound the screens play resolves to a non-silent WAV of the right length.</summary>
public class BuiltSoundTests
{
    /// <summary>The sound ids the screens play, and whether each is music (looping) or a one-shot effect.</summary>
    public static TheoryData<int, bool> PlayedSounds => new()
    {
        { 6000, false }, { 6001, false }, { 6002, true }, { 6003, true }, { 6005, false }, { 6006, false }, { 6007, false },
        { 6008, true }, { 6010, false }, { 6011, false }, { 6012, false }, { 6013, false }, { 6014, true },
    };

    [Theory]
    [MemberData(nameof(PlayedSounds))]
    public void A_played_sound_id_is_a_sound_row_whose_wav_is_audible_and_as_long_as_its_source(int id, bool music)
    {
        var row = Repo.ImageRows.SingleOrDefault(r => r.Id == id);
        // The pattern also rejects null, so a missing row fails with this message and row can be
        // used below.
        Assert.True(row is { ResType: ImageRow.Sound }, $"sound {id} has no sound row in the image table");
        var source = SoundSource.Parse(File.ReadAllText(Path.Combine(Repo.ContentRoot, SynthesizeSoundStep.SourceFolder, row.AssetName + ".xml")), row.AssetName);
        var wav = Wav.Read(SynthesizeSoundStep.SoundPath(Repo.BuiltContext, row.AssetName));

        Assert.Equal(id, source.Id);
        Assert.Equal(music, source.Loop);
        Assert.Equal(Synthesizer.SampleRate, wav.SampleRate);
        // One sample of slack on either side allows for rounding the duration to a whole number of
        // samples.
        Assert.InRange(wav.Samples.Length, (int)(source.Duration * wav.SampleRate) - 1, (int)(source.Duration * wav.SampleRate) + 1);
        var seconds = wav.Samples.Length / (double)wav.SampleRate;
        if (music)
        {
            Assert.InRange(seconds, 4, 20);
        }
        else
        {
            Assert.InRange(seconds, 0.1, 3);
        }

        Assert.True(wav.Rms > 0.05, $"sound {id} is almost silent (RMS {wav.Rms:F3})");
        Assert.True(wav.Peak < 0.99, $"sound {id} clips");
    }

    [Fact]
    public void Music_stays_audible_through_the_whole_loop()
    {
        foreach (var row in Repo.ImageRows.Where(r => r.ResType == ImageRow.Sound && r.AssetName.StartsWith("music_", StringComparison.Ordinal)))
        {
            var wav = Wav.Read(SynthesizeSoundStep.SoundPath(Repo.BuiltContext, row.AssetName));
            // Only full seconds count: a loop of 4.5 s gives four slices and its last half second
            // is dropped. Min throws on an empty sequence, so music shorter than a second fails
            // too.
            var quietest = wav.Samples.Chunk(wav.SampleRate).Where(c => c.Length == wav.SampleRate).Min(Wav.RmsOf);
            Assert.True(quietest > 0.03, $"{row.AssetName} has a near-silent second (RMS {quietest:F3})");
        }
    }
}

/// <summary>Reads the 16-bit mono PCM WAV files the builder writes.</summary>
public sealed record Wav(int SampleRate, float[] Samples)
{
    public double Rms => RmsOf(Samples);

    public double Peak => Samples.Max(Math.Abs);

    /// <summary>
    /// A constant level of 0.5 gives 0.5. Average throws on an empty array, so there must be at
    /// least one sample.
    /// </summary>
    public static double RmsOf(float[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));

    /// <summary>
    /// Walks the chunks after the RIFF header and returns at the data chunk, so the fmt chunk must
    /// come earlier or the sample rate stays 0. A file without a data chunk ends in an
    /// EndOfStreamException when the next size is read.
    /// </summary>
    public static Wav Read(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        Assert.Equal("RIFF", new string(reader.ReadChars(4)));
        reader.ReadInt32();
        Assert.Equal("WAVE", new string(reader.ReadChars(4)));
        int sampleRate = 0;
        while (true)
        {
            var chunk = new string(reader.ReadChars(4));
            var size = reader.ReadInt32();
            if (chunk == "fmt ")
            {
                Assert.Equal(1, reader.ReadInt16());
                Assert.Equal(1, reader.ReadInt16());
                sampleRate = reader.ReadInt32();
                // Skips the byte rate (4 bytes) and the block alignment (2 bytes), which puts the
                // reader at the bits per sample.
                reader.ReadBytes(6);
                Assert.Equal(16, reader.ReadInt16());
                // The fields read so far take 2 + 2 + 4 + 6 + 2 = 16 bytes; a longer fmt chunk,
                // say of 18, has its remaining 2 skipped here so that the next chunk name is read
                // from the right place.
                reader.ReadBytes(size - 16);
            }
            else if (chunk == "data")
            {
                var samples = new float[size / 2];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = reader.ReadInt16() / (float)short.MaxValue;
                }

                return new Wav(sampleRate, samples);
            }
            else
            {
                reader.ReadBytes(size);
            }
        }
    }
}
