/*
 * Builds a whole WAV file in memory: a 44-byte header with sizes derived from the sample count,
 * then the samples in order.
 */
namespace KelpMoa.ContentBuilder.Sound;

/// <summary>16-bit mono PCM WAV files.</summary>
public static class WavFile
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        var dataBytes = samples.Length * 2;
        writer.Write("RIFF"u8);
        // Counts the bytes that follow this field: the other 36 header bytes plus the data.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (var sample in samples)
        {
            // Clamping first keeps the cast in range: 1 gives 32767, -1 gives -32767.
            writer.Write((short)Math.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue));
        }

        writer.Flush();
        return stream.ToArray();
    }
}
