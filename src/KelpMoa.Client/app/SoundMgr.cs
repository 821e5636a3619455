using KelpMoa.Engine;
using KelpMoa.Engine.Audio;

namespace KelpMoa.Client.App;

/// <summary>Plays sounds by resource id, one copy per id, through the mixer's music and effect groups.</summary>
public sealed class SoundMgr : Component
{
    public const float VolumeOn = 20f;
    public const float VolumeOff = AudioMixer.SilentDecibels;

    public AudioMixer audioMixer = null!;
    public Dictionary<int, OneAudio> mSoundSrcs = [];

    protected override void Awake() => audioMixer = World.Current.Audio.Mixer;

    protected override void Start()
    {
        mSoundSrcs = [];
        SetMusicEnble(DataSaveMgr.mMusicIson == 1);
        SetSoundEffectEnble(DataSaveMgr.mSoundEffectIson == 1);
    }

    public void PlaySound(int soundID)
    {
        if (mSoundSrcs.ContainsKey(soundID)) return;
        if (Main.mResMgr.getResByID(soundID) is not GameObject template)
        {
            Log.Error("sound " + soundID + " is not a sound template");
            return;
        }
        var player = Instantiate(template, Transform).AddComponent<OneAudio>();
        // Registered before playing: without an audio player, playMusic runs the callback at once,
        // and StopSound must already find the entry, or the id would stay blocked.
        mSoundSrcs[soundID] = player;
        player.playMusic(() => StopSound(soundID));
    }

    public void StopSound(int soundID)
    {
        if (!mSoundSrcs.Remove(soundID, out var player)) return;
        if (player) Destroy(player.GameObject);
    }

    public void SetMusicEnble(bool isEnable) =>
        audioMixer.SetFloat(AudioMixer.MusicVolume, Decibels(isEnable, DataSaveMgr.mMusicVolume));

    public void SetSoundEffectEnble(bool isEnable) =>
        audioMixer.SetFloat(AudioMixer.EffectVolume, Decibels(isEnable, DataSaveMgr.mSoundEffectVolume));

    /// <summary>
    /// A switched-on group at a volume of 0 to 100: full volume is <see cref="VolumeOn"/>, and each halving of
    /// the slider takes 6 dB off, as the ear hears loudness.
    /// </summary>
    public static float Decibels(bool isOn, int volume) =>
        !isOn || volume <= 0 ? VolumeOff
        : Math.Max(VolumeOff, VolumeOn + 20f * MathF.Log10(Math.Min(volume, DataSaveMgr.FullVolume) / (float)DataSaveMgr.FullVolume));
}
