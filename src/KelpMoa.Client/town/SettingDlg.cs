/*
 * Connects the settings panel to the stored settings and the sound manager. Start shows the stored
 * values first without raising change events; from then on each toggle or slider change is both
 * applied and stored by its listener. ShowPreviousRoles fills the restore panel on the login layer
 * only and hides it elsewhere.
 */
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Town;

/// <summary>
/// Switches music and sound effects and sets their volumes (at once and stored), says when the machine has
/// no sound device, and shows the remembered role id and the log folder. On the login screen it also lists
/// the accounts given up on this device; a tap makes one the device's again.
/// </summary>
public sealed class SettingDlg : BaseDialogCloseInClick
{
    public const string RestorePanel = "restore";
    public const int RestoreRows = 3;
    /// <summary>
    /// The panel's height is this band plus one row height per account shown, at most RestoreRows:
    /// two accounts give 88 + 2 * 84 = 256, and five are capped at three rows, 340.
    /// </summary>
    public const float RestoreTitleHeight = 88f;
    public const float RestoreRowHeight = 84f;
    public const string RestoredTip = "已恢复角色 ";

    public Toggle? musicToggle;
    public Toggle? soundEffToggle;
    public Slider? musicVolume;
    public Slider? soundEffVolume;

    protected override void Start()
    {
        base.Start();
        soundEffToggle = Transform.FindChild("Toggle1")?.GameObject.GetComponent<Toggle>();
        musicToggle = Transform.FindChild("Toggle2")?.GameObject.GetComponent<Toggle>();
        soundEffToggle?.OnValueChanged.AddListener(OnSoundEffectChanged);
        musicToggle?.OnValueChanged.AddListener(OnMusicChanged);
        // The listeners are already attached, so the stored state is set without notifying;
        // otherwise opening the dialog would apply and store the settings again.
        musicToggle?.SetIsOnWithoutNotify(DataSaveMgr.mMusicIson == 1);
        soundEffToggle?.SetIsOnWithoutNotify(DataSaveMgr.mSoundEffectIson == 1);
        if (Transform.FindChild("Image/Imag22322/id")?.GameObject.GetComponent<Text>() is { } roleId)
            roleId.Value = AccountStore.Open(World.Current).Current.RoleId;
        ShowVolumes();
        if (Transform.FindChild("logs/path")?.GameObject.GetComponent<Text>() is { } logs)
            logs.Value = Path.Combine(Application.PersistentDataPath, RotatingFileLogSink.FolderName);
        ShowPreviousRoles();
    }

    private void ShowVolumes()
    {
        musicVolume = Transform.FindChild("musicVolume")?.GameObject.GetComponent<Slider>();
        soundEffVolume = Transform.FindChild("effectVolume")?.GameObject.GetComponent<Slider>();
        musicVolume?.SetValueWithoutNotify(DataSaveMgr.mMusicVolume);
        soundEffVolume?.SetValueWithoutNotify(DataSaveMgr.mSoundEffectVolume);
        musicVolume?.OnValueChanged.AddListener(volume =>
        {
            // The cast drops the fraction, so a slider at 59.7 stores 59.
            DataSaveMgr.SetMusicVolume((int)volume);
            // Passes the stored switch state along after the volume is saved, so moving the slider
            // does not turn on music that is switched off.
            Main.mSoundMgr.SetMusicEnble(DataSaveMgr.mMusicIson == 1);
        });
        soundEffVolume?.OnValueChanged.AddListener(volume =>
        {
            DataSaveMgr.SetSoundEffectVolume((int)volume);
            Main.mSoundMgr.SetSoundEffectEnble(DataSaveMgr.mSoundEffectIson == 1);
        });
        Transform.FindObject("noDevice")?.SetActive(World.Current.Audio.Device is KelpMoa.Engine.Audio.SilentAudioDevice);
    }

    private void ShowPreviousRoles()
    {
        if (Transform.FindObject(RestorePanel) is not { } panel) return;
        // On any other layer the list is empty, which hides the panel and all its rows below.
        IReadOnlyList<StoredAccount> previous = mLayer is LoginUILayer ? AccountStore.Open(World.Current).Previous : [];
        panel.SetActive(previous.Count > 0);
        // The panel grows with its rows: a title band and one row height per account shown.
        if (panel.Transform is RectTransform rect)
            rect.SizeDelta = rect.SizeDelta with { Y = RestoreTitleHeight + RestoreRowHeight * Math.Min(previous.Count, RestoreRows) };
        for (var i = 0; i < RestoreRows; i++)
        {
            if (Transform.FindObject(RestorePanel + "/role" + (i + 1)) is not { } row) continue;
            row.SetActive(i < previous.Count);
            // Hidden rows get neither a label nor a listener. Accounts past the last row are not
            // listed.
            if (i >= previous.Count) continue;
            // Declared inside the loop so that each row's listener captures its own account;
            // capturing i instead would read its final value on a tap.
            var account = previous[i];
            row.Transform.FindText("label").SetText(RoleName(account));
            row.GetComponent<Button>()?.OnClick.AddListener(() => Restore(account));
        }
    }

    private void Restore(StoredAccount account)
    {
        AccountStore.Open(World.Current).Restore(account);
        Main.FlyCommonTip(RestoredTip + RoleName(account));
        // The rows are built once in Start and would no longer match the store after a restore, so
        // the dialog closes.
        OnClose();
    }

    /// <summary>
    /// An account without a role ID is listed by its account name instead, so its row still has a
    /// label.
    /// </summary>
    private static string RoleName(StoredAccount account) => account.RoleId.Length > 0 ? "ID " + account.RoleId : account.Account;

    private static void OnSoundEffectChanged(bool isOn)
    {
        Main.mSoundMgr.SetSoundEffectEnble(isOn);
        DataSaveMgr.SetSoundEffIson(isOn ? 1 : 0);
    }

    private static void OnMusicChanged(bool isOn)
    {
        Main.mSoundMgr.SetMusicEnble(isOn);
        DataSaveMgr.SetMusicIson(isOn ? 1 : 0);
    }
}
