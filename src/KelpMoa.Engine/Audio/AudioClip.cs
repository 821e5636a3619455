/*
 * Keeps a sound's WAV bytes and works out their playing time once, in the constructor, by walking
 * the RIFF chunks; bytes without a RIFF/WAVE header raise InvalidDataException there.
 */
using System.Buffers.Binary;

namespace KelpMoa.Engine.Audio;

/// <summary>A sound as a WAV file (PCM); the duration comes from its format and data chunks.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, byte[] wavBytes)
    {
        Name = name;
        WavBytes = wavBytes;
        Duration = ReadDuration(wavBytes, name);
    }

    public string Name { get; }

    public byte[] WavBytes { get; }

    /// <summary>Length in seconds.</summary>
    public float Duration { get; }

    /// <summary>Slot for the backend's decoded sound; the engine never reads it.</summary>
    public object? BackendSound { get; set; }

    private static float ReadDuration(ReadOnlySpan<byte> wav, string name)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name} is not a WAV file.");
        var byteRate = 0;
        var offset = 12;
        while (offset + 8 <= wav.Length)
        {
            var id = wav.Slice(offset, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(offset + 4, 4));
            if (size < 0) break;
            if (id.SequenceEqual("fmt "u8) && offset + 16 <= wav.Length)
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(offset + 16, 4));
            else if (id.SequenceEqual("data"u8))
            {
                // The format chunk must come first, as the first data chunk ends the walk either
                // way.
                if (byteRate <= 0) break;
                // A declared size beyond the file's end is cut: 1000 declared, 400 present, at 200
                // bytes per second gives 2 seconds.
                var available = Math.Min(size, wav.Length - offset - 8);
                return (float)available / byteRate;
            }
            // Odd-sized chunks carry an uncounted pad byte, so size 5 advances 14.
            offset += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{name} has no readable format and data chunks.");
    }
}
