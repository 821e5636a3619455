using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Protocol;
using KelpMoa.Rules;

namespace KelpMoa.Client.Adventure;

// The run's counters: each change is clamped, kept in PlayerData and sent as the new absolute value.
public sealed partial class MaoxianUIContr
{
    public void AddShiqi(int addVal)
    {
        Player.mShiqi = Math.Clamp(Player.mShiqi + addVal, 0, GameLimits.MaxMorale);
        mNetMgr.SendMsg(new C2S_Update_Shiqi_Num { shiqiNum = Player.mShiqi });
        UpdateShiqiNum();
    }

    /// <summary>Raises (or lowers) the deployable limit, kept within 0 to 20: the server refuses a negative limit.</summary>
    public void AddShangzhenNum(int addVal)
    {
        Player.mCurCanShangzhenNum = Math.Clamp(Player.mCurCanShangzhenNum + addVal, 0, GameLimits.FormationSize);
        mNetMgr.SendMsg(new C2S_Update_Soldier_Set
        {
            curCanShangzhenNum = Player.mCurCanShangzhenNum,
            soldierSet = new Dictionary<int, int>(Player.mSoldierSet),
        }, SnLen.MID_MSG_LEN);
    }

    public void AddMoney(int addVal)
    {
        Player.basicInfo.money = Math.Max(0, Player.basicInfo.money + addVal);
        mNetMgr.SendMsg(new C2S_Update_Money_Num { money = Player.basicInfo.money });
        UpdateMoney();
    }

    public void addYongkongshu(int val)
    {
        Player.mCurYaokongNum = Math.Clamp(Player.mCurYaokongNum + val, 0, GameLimits.MaxRemoteDice);
        mNetMgr.SendMsg(new C2S_Update_Yaokong_Num { yaokongNum = Player.mCurYaokongNum });
        UpdateYongkongshu();
    }

    /// <summary>Counts a press of the roll button; every tenth earns a remote-control die.</summary>
    public void AddShakeNum()
    {
        if (Player.AddShakeNum()) addYongkongshu(1);
        UpdateShakeNumUI();
    }

    /// <summary>Morale as "n/20" and a bar; at 0 the run is over and the stage-end dialog opens (once).</summary>
    public void UpdateShiqiNum()
    {
        shiqiTxt.SetText(Number(Player.mShiqi) + "/" + GameLimits.MaxMorale);
        if (shiqiSlider) shiqiSlider!.Value = Player.mShiqi / (float)GameLimits.MaxMorale;
        if (Player.mShiqi <= 0) OpenResetDlg(GameResetDlg.ExitFailed);
    }

    public void UpdateMoney()
    {
        moneyTxt ??= Transform.FindText(Bar + "jinbi/shu1");
        moneyTxt.SetText(Number(Player.basicInfo.money));
        UpdateShopTipFlag();
    }

    public void UpdateYongkongshu() => yaokongNumTxt.SetText(Number(Player.mCurYaokongNum));

    /// <summary>Pip i is lit while fewer than i + 1 rolls are still needed for the next free die.</summary>
    public void UpdateShakeNumUI()
    {
        for (var i = 0; i < shakeProcessBars.Count; i++)
            shakeProcessBars[i]?.SetActive(i < Player.mExternParam.shakeShaiziNum);
    }

    public void UpdateZhanli() => zhanliTxt.SetText(Number(Player.GetSoldierAllZhanli()));

    /// <summary>The shop's hint shows while some goods are in stock and affordable.</summary>
    public void UpdateShopTipFlag()
    {
        var gold = Player.basicInfo.money;
        var affordable = Player.mShopGoods.Any(goods =>
            Main.mConfig.getShopItemConfig(goods.goodsID) is { } row &&
            row.nNum - goods.buyedNum > 0 && gold >= row.GetCurPiece(goods.buyedNum));
        shopTipFlag?.SetActive(affordable);
    }

    /// <summary>The barracks hint shows while three soldiers of a kind could merge; then the combat power is redrawn.</summary>
    public void UpdateBingyingTip()
    {
        var mergeable = Player.mSoldierInfos.Any(soldier =>
            Main.mConfig.getShibingConfig(soldier.soldierId) is { hechengIDs.Count: > 0 } &&
            Player.GetSameSoldierNum(soldier.soldierId) > 2);
        mBingyingTishi?.SetActive(mergeable);
        UpdateZhanli();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
