namespace KelpMoa.Engine.Audio;

/// <summary>The sound output seam: the desktop backend plays through the machine's device.</summary>
public interface IAudioDevice
{
    IAudioVoice Play(AudioClip clip, bool loop, float gain);
}

/// <summary>One playing sound.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }

    void SetGain(float gain);

    void Stop();
}

/// <summary>
/// A device that makes no sound but keeps time: a voice reports playing until its clip's duration of
/// game time has passed (forever when looping), so game logic behaves as with real sound.
/// </summary>
public sealed class SilentAudioDevice(Func<double> now) : IAudioDevice
{
    public IAudioVoice Play(AudioClip clip, bool loop, float gain) => new Voice(now, now() + clip.Duration, loop);

    private sealed class Voice(Func<double> now, double endsAt, bool loop) : IAudioVoice
    {
        private bool _stopped;

        public bool IsPlaying => !_stopped && (loop || now() < endsAt);

        public void SetGain(float gain) { }

        public void Stop() => _stopped = true;
    }
}
