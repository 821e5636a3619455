namespace KelpMoa.Client.App;

/// <summary>The music and sound-effect switches (1 on, 0 off), in memory and in the settings store.</summary>
public static class DataSaveMgr
{
    public const string MusicKey = "music_is_on";
    public const string SoundEffectKey = "soundeffect_is_on";

    public static int mMusicIson = 1;
    public static int mSoundEffectIson = 1;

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
