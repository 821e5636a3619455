/*
 * Keeps a map from resource id to its playing copy, a child of this object. PlaySound adds the
 * entry; StopSound removes it and destroys the copy, called directly or through OneAudio's
 * callback when a non-looping sound ends. Start applies the saved music and effect switches to the
 * mixer.
 */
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

    public void SetMusicEnble(bool isEnable) => audioMixer.SetFloat(AudioMixer.MusicVolume, isEnable ? VolumeOn : VolumeOff);

    public void SetSoundEffectEnble(bool isEnable) => audioMixer.SetFloat(AudioMixer.EffectVolume, isEnable ? VolumeOn : VolumeOff);
}
