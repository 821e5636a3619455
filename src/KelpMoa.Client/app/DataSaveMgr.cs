using KelpMoa.Engine;

namespace KelpMoa.Client.App;

/// <summary>
/// The music and sound-effect switches (1 on, 0 off) and the battle speed of the current game world, in
/// memory and in the settings store.
/// </summary>
public sealed class DataSaveMgr
{
    public const string MusicKey = "music_is_on";
    public const string SoundEffectKey = "soundeffect_is_on";
    public const string BattleSpeedKey = "battle_speed";

    /// <summary>The playback speeds the battle screen offers, in the order its button steps through them.</summary>
    public static readonly int[] BattleSpeeds = [1, 2, 4];

    private int _music = 1;
    private int _soundEffects = 1;
    private int _battleSpeed = 1;

    public static int mMusicIson { get => Current._music; set => Current._music = value; }

    public static int mSoundEffectIson { get => Current._soundEffects; set => Current._soundEffects = value; }

    public static int mBattleSpeed { get => Current._battleSpeed; set => Current._battleSpeed = value; }

    private static DataSaveMgr Current => World.Current.GetSystem(static _ => new DataSaveMgr());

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
