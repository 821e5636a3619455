/*
 * Checks that opening audio still yields a usable device when the output factory throws for
 * missing hardware. The test supplies its own clock through a captured variable, so playback time
 * advances by assignment rather than by waiting. A generated WAV gives the clip a known length,
 * and a log sink collects the warnings.
 */
using KelpMoa.Engine.Audio;
using KelpMoa.Engine.Desktop.Audio;
using Microsoft.Xna.Framework.Audio;

namespace KelpMoa.Engine.Desktop.Tests;

public class AudioTests
{
    [Fact]
    public void Without_an_audio_device_sound_is_silent_logged_once_and_still_keeps_time()
    {
        var lines = new LineCapture();
        using var _ = Log.AddSink(lines);
        var now = 0.0;

        var device = DesktopAudio.Open(() => now, openOutput: () => throw new NoAudioHardwareException("no device"));
        var clip = new AudioClip("beep", Wav(seconds: 0.5));
        var voice = device.Play(clip, loop: false, gain: 1f);
        // A second play would expose a warning logged per sound instead of once.
        device.Play(clip, loop: false, gain: 1f);

        Assert.IsType<SilentAudioDevice>(device);
        Assert.Single(lines.Warnings, line => line.Contains("No audio device"));
        Assert.True(voice.IsPlaying);
        // 0.6 s is past the end of the 0.5 s clip, which was started at 0.
        now = 0.6;
        Assert.False(voice.IsPlaying);
    }

    /// <summary>A mono 16-bit 8 kHz WAV of silence.</summary>
    private static byte[] Wav(double seconds)
    {
        const int rate = 8000;
        // Truncating before doubling keeps whole 16-bit samples: 0.5 s gives 4000 samples, so 8000
        // bytes.
        var dataBytes = (int)(rate * seconds) * 2;
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // The RIFF size excludes its own first 8 bytes: 36 header bytes remain, so 8036 here.
        writer.Write(36 + dataBytes);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);   // PCM
        writer.Write((short)1);   // mono
        writer.Write(rate);
        writer.Write(rate * 2);   // byte rate
        writer.Write((short)2);   // block align
        writer.Write((short)16);  // bits per sample
        writer.Write("data"u8);
        writer.Write(dataBytes);
        writer.Write(new byte[dataBytes]);
        return stream.ToArray();
    }

    private sealed class LineCapture : ILogSink
    {
        private readonly List<string> _warnings = [];

        public IReadOnlyList<string> Warnings
        {
            get { lock (_warnings) return _warnings.ToArray(); }
        }

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Warning) lock (_warnings) _warnings.Add(message);
        }
    }
}
