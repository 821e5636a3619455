/*
 * Starts a clip on the world's device, keeps only the voice started last, and each LateUpdate
 * sends that voice a new gain when mute, volume or group level has changed the result.
 */
namespace KelpMoa.Engine.Audio;

/// <summary>Plays a clip through the world's device, at its volume times its mixer group's level.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private float _appliedGain = -1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Mute { get; set; }

    public AudioMixerGroup? OutputGroup { get; set; }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    public void Play()
    {
        Stop();
        if (Clip is null || GameObject.World is not { } world) return;
        _appliedGain = CurrentGain();
        _voice = world.Audio.Device.Play(Clip, Loop, _appliedGain);
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    protected override void LateUpdate()
    {
        if (_voice is null) return;
        var gain = CurrentGain();
        if (gain == _appliedGain) return;
        _appliedGain = gain;
        _voice.SetGain(gain);
    }

    protected override void OnDestroy() => Stop();

    protected internal override void OnCloned()
    {
        // The field-by-field clone still holds the source's voice; dropping it without Stop leaves
        // the source playing.
        _voice = null;
        _appliedGain = -1f;
    }

    /// <summary>
    /// Volume 0.5 through a group at -20 dB (gain 0.1) gives 0.05; no group counts as 1.
    /// </summary>
    private float CurrentGain() => Mute ? 0f : Volume * (OutputGroup?.Gain ?? 1f);
}
