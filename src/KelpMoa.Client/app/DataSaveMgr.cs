using KelpMoa.Engine;

namespace KelpMoa.Client.App;

/// <summary>The music and sound-effect switches (1 on, 0 off) of the current game world, in memory and in the settings store.</summary>
public sealed class DataSaveMgr
{
    public const string MusicKey = "music_is_on";
    public const string SoundEffectKey = "soundeffect_is_on";

    private int _music = 1;
    private int _soundEffects = 1;

    public static int mMusicIson { get => Current._music; set => Current._music = value; }

    public static int mSoundEffectIson { get => Current._soundEffects; set => Current._soundEffects = value; }

    private static DataSaveMgr Current => World.Current.GetSystem(static _ => new DataSaveMgr());

    /// <summary>An effect switch never stored follows the music switch.</summary>
    public static void LoadAllData()
    {
        mMusicIson = PlayerPrefs.GetInt(MusicKey, mMusicIson);
        mSoundEffectIson = PlayerPrefs.GetInt(SoundEffectKey, mMusicIson);
    }

    public static void SetMusicIson(int isOn)
    {
        mMusicIson = isOn;
        PlayerPrefs.SetInt(MusicKey, isOn);
        PlayerPrefs.Save();
    }

    public static void SetSoundEffIson(int isOn)
    {
        mSoundEffectIson = isOn;
        PlayerPrefs.SetInt(SoundEffectKey, isOn);
        PlayerPrefs.Save();
    }
}
