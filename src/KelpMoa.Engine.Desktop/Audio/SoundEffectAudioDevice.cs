using KelpMoa.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace KelpMoa.Engine.Desktop.Audio;

/// <summary>
/// Plays clips through MonoGame's sound effects. A clip the device cannot decode, or a sound past the device's
/// voice limit, plays through the silent device instead, so game logic still sees it playing for its length.
/// </summary>
public sealed class SoundEffectAudioDevice(IAudioDevice silentFallback) : IAudioDevice, IDisposable
{
    private readonly List<SoundEffectInstance> _voices = [];
    private readonly HashSet<string> _reportedClips = [];

    public IAudioVoice Play(AudioClip clip, bool loop, float gain)
    {
        ReleaseFinishedVoices();
        try
        {
            var instance = Decode(clip).CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(gain, 0f, 1f);
            instance.Play();
            _voices.Add(instance);
            return new Voice(instance);
        }
        catch (Exception ex) // a damaged or unusual file, or too many voices: the game goes on without this sound
        {
            if (_reportedClips.Add(clip.Name)) Log.Warning($"Sound \"{clip.Name}\" cannot be played here ({ex.Message}); it stays silent.");
            return silentFallback.Play(clip, loop, gain);
        }
    }

    public void Dispose()
    {
        foreach (var voice in _voices) voice.Dispose();
        _voices.Clear();
    }

    private static SoundEffect Decode(AudioClip clip)
    {
        if (clip.BackendSound is SoundEffect decoded && !decoded.IsDisposed) return decoded;
        using var wav = new MemoryStream(clip.WavBytes, writable: false);
        var effect = SoundEffect.FromStream(wav);
        effect.Name = clip.Name;
        clip.BackendSound = effect;
        return effect;
    }

    /// <summary>One-shot sounds are never stopped by the game; their instances are freed here once they end.</summary>
    private void ReleaseFinishedVoices()
    {
        _voices.RemoveAll(voice =>
        {
            if (voice.IsDisposed) return true;
            if (voice.State != SoundState.Stopped) return false;
            voice.Dispose();
            return true;
        });
    }

    private sealed class Voice(SoundEffectInstance instance) : IAudioVoice
    {
        public bool IsPlaying => !instance.IsDisposed && instance.State == SoundState.Playing;

        public void SetGain(float gain)
        {
            if (!instance.IsDisposed) instance.Volume = Math.Clamp(gain, 0f, 1f);
        }

        public void Stop()
        {
            if (!instance.IsDisposed) instance.Stop();
        }
    }
}
