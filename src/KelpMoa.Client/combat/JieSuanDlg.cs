using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;

namespace KelpMoa.Client.Combat;

/// <summary>The battle's result: victory or defeat and what it pays or costs on the map; closing it leads back to the map.</summary>
public sealed class JieSuanDlg : BaseDialogCloseInClick
{
    public const int DialogID = 1067;
    public const string StageCleared = "首领已被击败，关卡通关！";
    public const string StageFailed = "首领未被击败，冒险结束";
    public const string NoMoraleLost = "士气没有损失";

    /// <summary>Seconds the result takes no tap around it, so a second tap on 跳过 does not close it unread.</summary>
    public const float ReadTime = 0.4f;

    public Engine.GameObject? mWin, mLost;

    protected override void Start()
    {
        base.Start();
        SetIsCloseInClick(false);
        StartCoroutine(Routines.After(ReadTime, () => SetIsCloseInClick(true)));
        mWin = Transform.FindObject("shengli");
        mLost = Transform.FindObject("shibai");
        var screen = Main.mLayerMgr.mCurActiveLayer as CombatUILayer;
        var won = screen?.mIsWinResult ?? PlayerData.Instance.mIsWinOrLost;
        mWin?.SetActive(won);
        mLost?.SetActive(!won);
        // A replay pays nothing; a live fight shows what the map will pay or take.
        var pay = Main.mBattleCtrol?.mReplay is null ? PlayerData.Instance.mFightPay : null;
        Transform.FindObject("shouyi")?.SetActive(pay is not null);
        if (pay is not null) Transform.FindText("shouyi").SetText(PayLine(pay));
    }

    public static string PayLine(FightPay pay) => pay switch
    {
        { Boss: true, Won: true } => StageCleared,
        { Boss: true } => StageFailed,
        { Won: true } => "金币 +" + Number(pay.Gold),
        { Morale: < 0 } => "士气 " + Number(pay.Morale),
        _ => NoMoraleLost,
    };

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public override void OnClose()
    {
        base.OnClose();
        (Main.mLayerMgr.mCurActiveLayer as CombatUILayer)?.OnBackMaoxian();
    }
}
