using KelpMoa.Engine;

namespace KelpMoa.Client.App;

/// <summary>
/// The music and sound-effect switches (1 on, 0 off), their volumes (0 to 100) and the battle speed of the
/// current game world, in memory and in the settings store.
/// </summary>
public sealed class DataSaveMgr
{
    public const string MusicKey = "music_is_on";
    public const string SoundEffectKey = "soundeffect_is_on";
    public const string BattleSpeedKey = "battle_speed";
    public const string MusicVolumeKey = "music_volume";
    public const string SoundEffectVolumeKey = "soundeffect_volume";
    public const int FullVolume = 100;

    /// <summary>The playback speeds the battle screen offers, in the order its button steps through them.</summary>
    public static readonly int[] BattleSpeeds = [1, 2, 4];

    private int _music = 1;
    private int _soundEffects = 1;
    private int _battleSpeed = 1;
    private int _musicVolume = FullVolume;
    private int _soundEffectVolume = FullVolume;

    public static int mMusicIson { get => Current._music; set => Current._music = value; }

    public static int mSoundEffectIson { get => Current._soundEffects; set => Current._soundEffects = value; }

    public static int mBattleSpeed { get => Current._battleSpeed; set => Current._battleSpeed = value; }

    public static int mMusicVolume { get => Current._musicVolume; set => Current._musicVolume = value; }

    public static int mSoundEffectVolume { get => Current._soundEffectVolume; set => Current._soundEffectVolume = value; }

    private static DataSaveMgr Current => World.Current.GetSystem(static _ => new DataSaveMgr());

    /// <summary>An effect switch never stored follows the music switch.</summary>
    public static void LoadAllData()
    {
        mMusicIson = PlayerPrefs.GetInt(MusicKey, mMusicIson);
        mSoundEffectIson = PlayerPrefs.GetInt(SoundEffectKey, mMusicIson);
        // A speed the battle screen does not offer (a hand-edited file) plays at the normal pace.
        var speed = PlayerPrefs.GetInt(BattleSpeedKey, 1);
        mBattleSpeed = Array.IndexOf(BattleSpeeds, speed) >= 0 ? speed : 1;
        mMusicVolume = Math.Clamp(PlayerPrefs.GetInt(MusicVolumeKey, FullVolume), 0, FullVolume);
        mSoundEffectVolume = Math.Clamp(PlayerPrefs.GetInt(SoundEffectVolumeKey, FullVolume), 0, FullVolume);
    }

    public static void SetMusicVolume(int volume)
    {
        mMusicVolume = Math.Clamp(volume, 0, FullVolume);
        PlayerPrefs.SetInt(MusicVolumeKey, mMusicVolume);
        PlayerPrefs.Save();
    }

    public static void SetSoundEffectVolume(int volume)
    {
        mSoundEffectVolume = Math.Clamp(volume, 0, FullVolume);
        PlayerPrefs.SetInt(SoundEffectVolumeKey, mSoundEffectVolume);
        PlayerPrefs.Save();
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
