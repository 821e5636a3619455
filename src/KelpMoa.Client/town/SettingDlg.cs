using KelpMoa.Client.App;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Town;

/// <summary>Switches music and sound effects (at once and stored) and shows the remembered role id.</summary>
public sealed class SettingDlg : BaseDialogCloseInClick
{
    public Toggle? musicToggle;
    public Toggle? soundEffToggle;

    protected override void Start()
    {
        base.Start();
        soundEffToggle = Transform.Find("Toggle1")?.GameObject.GetComponent<Toggle>();
        musicToggle = Transform.Find("Toggle2")?.GameObject.GetComponent<Toggle>();
        soundEffToggle?.OnValueChanged.AddListener(OnSoundEffectChanged);
        musicToggle?.OnValueChanged.AddListener(OnMusicChanged);
        musicToggle?.SetIsOnWithoutNotify(DataSaveMgr.mMusicIson == 1);
        soundEffToggle?.SetIsOnWithoutNotify(DataSaveMgr.mSoundEffectIson == 1);
        if (Transform.Find("Image/Imag22322/id")?.GameObject.GetComponent<Text>() is { } roleId)
            roleId.Value = PlayerPrefs.GetString(LoginUILayer.RoleIdKey);
    }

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
