namespace KelpMoa.Engine.Audio;

/// <summary>An output group of the mixer whose level is the named exposed parameter.</summary>
public sealed class AudioMixerGroup(AudioMixer mixer, string name, string volumeParameter)
{
    public AudioMixer Mixer { get; } = mixer;

    public string Name { get; } = name;

    public string VolumeParameter { get; } = volumeParameter;

    /// <summary>Linear gain of the group from its parameter in decibels.</summary>
    public float Gain => AudioMixer.DecibelsToGain(Mixer.GetFloat(VolumeParameter));
}

/// <summary>
/// The mixer: exposed parameters in decibels (0 dB = full, -80 dB or lower = silent) and two groups,
/// "Music" on "music_vol" and "Effect" on "eff_vol".
/// </summary>
public sealed class AudioMixer
{
    public const string MusicVolume = "music_vol";
    public const string EffectVolume = "eff_vol";
    public const float SilentDecibels = -80f;

    private readonly Dictionary<string, float> _parameters = new() { [MusicVolume] = 0f, [EffectVolume] = 0f };

    public AudioMixer()
    {
        Music = new AudioMixerGroup(this, "Music", MusicVolume);
        Effect = new AudioMixerGroup(this, "Effect", EffectVolume);
    }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Effect { get; }

    /// <summary>Bumped on every change so sources know to refresh their gain.</summary>
    internal int Version { get; private set; }

    /// <summary>Sets an exposed parameter; false (and nothing changes) for a name the mixer does not expose.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!_parameters.ContainsKey(name)) return false;
        _parameters[name] = decibels;
        Version++;
        return true;
    }

    public float GetFloat(string name) => _parameters.TryGetValue(name, out var value) ? value : 0f;

    public AudioMixerGroup? FindGroup(string name) =>
        name == Music.Name ? Music : name == Effect.Name ? Effect : null;

    public static float DecibelsToGain(float decibels) =>
        decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);
}

/// <summary>A world's audio: the output device and the mixer.</summary>
public sealed class AudioSystem(IAudioDevice device)
{
    public IAudioDevice Device { get; set; } = device;

    public AudioMixer Mixer { get; } = new();
}
