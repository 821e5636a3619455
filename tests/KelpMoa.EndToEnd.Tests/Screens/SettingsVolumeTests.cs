/*
 * Checks that the volume bars of the settings dialog reach the mixer, survive a restart and follow
 * a loudness curve. The long test runs two clients one after the other on the same device folder:
 * the first sets the music to half, the second must start with it. The theory checks the
 * conversion from percent to decibels by itself.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.Audio;

namespace KelpMoa.EndToEnd.Tests;

public sealed class SettingsVolumeTests : LocalServerTests
{
    [Fact]
    public void Volume_bars_set_the_mixer_at_once_are_remembered_and_the_dialog_names_the_log_folder_and_the_missing_device()
    {
        // Declared outside the using block, since the second client needs the folder after the
        // first has been disposed.
        string device;
        using (var run = ClientRun.Start(Server.Port))
        {
            device = run.DeviceFolder;
            run.Agree();
            var dialog = OpenSettings(run);
            var mixer = run.Host.World.Audio.Mixer;

            // A tap halfway along the music bar: half the volume, 6 dB down, the effects untouched.
            run.Ui.TapAt(run.Ui.ScreenCentre(dialog + "/musicVolume"));
            Assert.Equal(50, run.StoredSettings().GetInt(DataSaveMgr.MusicVolumeKey));
            // Half the amplitude is 20 * log10(0.5) = -6.02 dB; the last argument compares at one
            // decimal place.
            Assert.Equal(SoundMgr.VolumeOn - 6.02f, mixer.GetFloat(AudioMixer.MusicVolume), 1);
            Assert.Equal(SoundMgr.VolumeOn, mixer.GetFloat(AudioMixer.EffectVolume));

            // Switched off and on again, the music comes back at its bar's volume.
            run.Ui.Click(dialog + "/Toggle2");
            Assert.Equal(AudioMixer.SilentDecibels, mixer.GetFloat(AudioMixer.MusicVolume));
            run.Ui.Click(dialog + "/Toggle2");
            Assert.Equal(SoundMgr.VolumeOn - 6.02f, mixer.GetFloat(AudioMixer.MusicVolume), 1);

            // Headless there is no sound device, and the dialog says so.
            Assert.True(run.IsShown(dialog + "/noDevice"));
            Assert.Equal(Path.Combine(device, RotatingFileLogSink.FolderName), run.Ui.Text(dialog + "/logs/path"));
        }

        using var again = ClientRun.Start(Server.Port, device);
        again.Host.Step(2);
        // Read before the dialog is opened, so the stored volume must have been applied without
        // its help.
        Assert.Equal(SoundMgr.VolumeOn - 6.02f, again.Host.World.Audio.Mixer.GetFloat(AudioMixer.MusicVolume), 1);
        var reopened = OpenSettings(again);
        Assert.Equal(50f, again.Require(reopened + "/musicVolume").GetComponent<KelpMoa.Engine.UI.Slider>()!.Value);
    }

    /// <summary>
    /// 25 percent gives 20 * log10(0.25) = -12.04 dB. Zero has no finite logarithm and maps to the
    /// silent level, as does a sound switched off, even at 100.
    /// </summary>
    [Theory]
    [InlineData(true, 100, SoundMgr.VolumeOn)]
    [InlineData(true, 25, SoundMgr.VolumeOn - 12.04f)]
    [InlineData(true, 0, AudioMixer.SilentDecibels)]
    [InlineData(false, 100, AudioMixer.SilentDecibels)]
    public void A_volume_maps_to_decibels_by_loudness(bool isOn, int volume, float decibels) =>
        Assert.Equal(decibels, SoundMgr.Decibels(isOn, volume), 1);

    /// <summary>
    /// Opens the dialog from the login screen and returns its path for later look-ups; Single
    /// throws unless exactly one settings dialog is there.
    /// </summary>
    private static string OpenSettings(ClientRun run)
    {
        run.Ui.Click("UICanvas/LoginUI/zheshi");
        run.Host.Step(2);
        return run.Require("UICanvas").GetComponentsInChildren<SettingDlg>().Single().Transform.GetPath();
    }
}
