/*
 * Turns on one of two child objects by the battle's result and, once closed, has the battle screen
 * start its way back.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Player;

namespace KelpMoa.Client.Combat;

/// <summary>The battle's result: victory or defeat; closing it leads back to the map.</summary>
public sealed class JieSuanDlg : BaseDialogCloseInClick
{
    public const int DialogID = 1067;

    public Engine.GameObject? mWin, mLost;

    protected override void Start()
    {
        base.Start();
        mWin = Transform.FindObject("shengli");
        mLost = Transform.FindObject("shibai");
        // A replay leaves the player's data alone, so the battle screen's own result goes first.
        var won = (Main.mLayerMgr.mCurActiveLayer as CombatUILayer)?.mIsWinResult ?? PlayerData.Instance.mIsWinOrLost;
        mWin?.SetActive(won);
        mLost?.SetActive(!won);
    }

    public override void OnClose()
    {
        base.OnClose();
        (Main.mLayerMgr.mCurActiveLayer as CombatUILayer)?.OnBackMaoxian();
    }
}
