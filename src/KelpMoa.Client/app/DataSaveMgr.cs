namespace KelpMoa.Client.App;

/// <summary>The music and sound-effect switches (1 on, 0 off) and the battle speed, in memory and in the settings store.</summary>
public static class DataSaveMgr
{
    public const string MusicKey = "music_is_on";
    public const string SoundEffectKey = "soundeffect_is_on";
    public const string BattleSpeedKey = "battle_speed";

    /// <summary>The playback speeds the battle screen offers, in the order its button steps through them.</summary>
    public static readonly int[] BattleSpeeds = [1, 2, 4];

    public static int mMusicIson = 1;
    public static int mSoundEffectIson = 1;
    public static int mBattleSpeed = 1;

    /// <summary>An effect switch never stored follows the music switch.</summary>
    public static void LoadAllData()
    {
        mMusicIson = PlayerPrefs.GetInt(MusicKey, mMusicIson);
        mSoundEffectIson = PlayerPrefs.GetInt(SoundEffectKey, mMusicIson);
        // A speed the battle screen does not offer (a hand-edited file) plays at the normal pace.
        var speed = PlayerPrefs.GetInt(BattleSpeedKey, 1);
        mBattleSpeed = Array.IndexOf(BattleSpeeds, speed) >= 0 ? speed : 1;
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

    public static void SetBattleSpeed(int speed)
    {
        mBattleSpeed = speed;
        PlayerPrefs.SetInt(BattleSpeedKey, speed);
        PlayerPrefs.Save();
    }
}
