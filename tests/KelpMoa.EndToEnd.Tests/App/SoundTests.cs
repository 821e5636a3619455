/*
 * Plays sounds through the client's SoundMgr and checks its players, the mixer volumes and the
 * stored switches. mSoundSrcs holds the current player of each sound id; a player leaves it
 * through StopSound or when its clip runs out. Switching a group works on the mixer and leaves the
 * players alone. The constructor has to load the tables before the first PlaySound, because sounds
 * are looked up there.
 */
using KelpMoa.Client.App;
using KelpMoa.Engine.Audio;
using KelpMoa.Engine.Settings;
using KelpMoa.Tables;

namespace KelpMoa.EndToEnd.Tests.App;

/// <summary>The real sound templates through the sound manager; the host's silent device keeps time.</summary>
public sealed class SoundTests : IDisposable
{
    private const int MapMusic = 6002;
    private const int PurchaseDing = 6011;

    private readonly ClientRun _run = ClientRun.Start(serverPort: 1);

    // Sounds are resources of the image table, which the loading screen reads; these tests read it at once.
    public SoundTests() => Main.mConfig.LoadAll(PackagedLayout.DefaultPackagedFolder);

    public void Dispose() => _run.Dispose();

    private static SoundMgr Sound => Main.mSoundMgr;

    [Fact]
    public void A_sound_never_overlaps_itself_and_plays_anew_after_it_was_stopped()
    {
        Sound.PlaySound(MapMusic);
        var first = Sound.mSoundSrcs[MapMusic];
        // Playing an id that is already playing must not add a second player.
        Sound.PlaySound(MapMusic);
        _run.Host.Step();
        Assert.Single(Sound.GameObject.GetComponentsInChildren<OneAudio>());
        Assert.True(first.music!.IsPlaying);

        Sound.StopSound(MapMusic);
        // The second stop finds nothing left to stop and must do no harm.
        Sound.StopSound(MapMusic);
        _run.Host.Step();
        Assert.False(first);
        // The destroyed player is still a readable C# object, so its music can be checked after it
        // has gone.
        Assert.False(first.music.IsPlaying);

        Sound.PlaySound(MapMusic);
        Assert.NotSame(first, Sound.mSoundSrcs[MapMusic]);
    }

    [Fact]
    public void A_sound_that_does_not_loop_removes_itself_when_it_ends()
    {
        Sound.PlaySound(PurchaseDing);
        var player = Sound.mSoundSrcs[PurchaseDing];
        var length = player.music!.Clip!.Duration;

        // Runs 0.1 s past the clip's end, so the player has frames in which to notice and remove
        // itself.
        _run.Host.RunFor(length + 0.1f);
        Assert.False(Sound.mSoundSrcs.ContainsKey(PurchaseDing));
        Assert.False(player);
    }

    [Fact]
    public void Switching_a_group_off_silences_it_at_once_while_its_sounds_keep_playing()
    {
        Sound.PlaySound(MapMusic);
        var music = Sound.mSoundSrcs[MapMusic].music!;
        // Shows first that this sound is in the music group; otherwise the silence below would say
        // nothing about it.
        Assert.Equal(AudioMixer.MusicVolume, music.OutputGroup!.VolumeParameter);

        Sound.SetMusicEnble(false);
        // Read before any frame is stepped, so the switch has to act at once; the parameter is in
        // decibels, the gain is a plain factor.
        Assert.Equal(AudioMixer.SilentDecibels, _run.Host.World.Audio.Mixer.GetFloat(AudioMixer.MusicVolume));
        Assert.Equal(0f, music.OutputGroup.Gain);
        _run.Host.Step();
        Assert.True(music.IsPlaying);
        Assert.Equal(SoundMgr.VolumeOn, _run.Host.World.Audio.Mixer.GetFloat(AudioMixer.EffectVolume));
    }

    /// <summary>
    /// A null means the key was never written. With neither stored both are on; music 0 alone turns
    /// effects off too; a stored effects value wins over music, as in 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1, 1)]
    [InlineData(0, null, 0, 0)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(0, 1, 0, 1)]
    public void Stored_switches_are_loaded_at_start_and_effects_follow_music_when_never_stored(
        int? music, int? effects, int expectedMusic, int expectedEffects)
    {
        var device = ClientRun.NewDevice();
        var store = new SettingsStore(Path.Combine(device, SettingsStore.FileName));
        if (music is { } m) store.SetInt(DataSaveMgr.MusicKey, m);
        if (effects is { } e) store.SetInt(DataSaveMgr.SoundEffectKey, e);
        // The values must be in the file before the client starts on this device, since it reads
        // them while starting.
        store.Flush();

        using var run = ClientRun.Start(serverPort: 1, device);
        Assert.Equal((expectedMusic, expectedEffects), (DataSaveMgr.mMusicIson, DataSaveMgr.mSoundEffectIson));
        var mixer = run.Host.World.Audio.Mixer;
        Assert.Equal(expectedMusic == 1 ? SoundMgr.VolumeOn : SoundMgr.VolumeOff, mixer.GetFloat(AudioMixer.MusicVolume));
        Assert.Equal(expectedEffects == 1 ? SoundMgr.VolumeOn : SoundMgr.VolumeOff, mixer.GetFloat(AudioMixer.EffectVolume));
    }
}
