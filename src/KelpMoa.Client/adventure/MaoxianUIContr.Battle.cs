using System.Collections;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Combat;
using KelpMoa.Client.Net;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Adventure;

// Where fights meet the map: the transition and the fight's messages on the way out, a fallback when they
// do not come (wall time, so a busy machine's fast game time does not give up early; a lost connection
// ends the wait, as the reconnect redraws the map from the server), and on the way back the battle-end routine, which pays the reward, takes the morale or ends
// the stage, and holds the dice until its own dialog or number is up.
public sealed partial class MaoxianUIContr : IBattleRevealTarget
{
    public const float BattleEndWaitSeconds = 1f;
    public const float FightAnswerTimeoutSeconds = 10f;
    public const string FightTimeoutTip = "战斗没有得到回应，请再试一次";

    public BattleStartAnim? mBattleStartEffect;

    private Coroutine? _fightWait;
    private long _fightHeardAt;
    private bool _battleEndPending;
    private readonly MsgSubscriptionGroup _fightAnswers = new();

    /// <summary>The fight request is out: cover the map and wait for the fight's messages.</summary>
    public void OpenStartBattlePlay()
    {
        _fightAnswers.Dispose();
        _fightAnswers.Add(mNetMgr.On<S2C_Decided_Fight>(this, OnDecidedFight));
        _fightAnswers.Add(mNetMgr.On<S2C_Spell_Battle_Info>(this, OnSpellBattleResult));
        _fightAnswers.Add(mNetMgr.On<S2C_Spell_Attack_Info>(this, OnSpellAttackResult));
        mBattleStartEffect = BattleStartAnim.Create();
        mBattleStartEffect?.SetMaoXianParents(this);
        mBattleStartEffect?.PlayStart();
        _fightHeardAt = Clock.GetTimestamp();
        _fightWait ??= StartCoroutine(FightAnswerTimeout());
    }

    /// <summary>The layer's fight was decided against another formation (one drawn before a restart): that fight plays.</summary>
    public void OnDecidedFight(S2C_Decided_Fight msg)
    {
        _fightHeardAt = Clock.GetTimestamp();
        Player.mZhenxingID = msg.curZhenID;
        if (Player.mSentFight is { } sent) Player.mSentFight = sent with { FormationId = msg.curZhenID };
    }

    public void OnSpellBattleResult(S2C_Spell_Battle_Info msg)
    {
        _fightHeardAt = Clock.GetTimestamp();
        Player.UpdateSpellBattleInfos(msg);
    }

    /// <summary>A round; the last one hands the map over to the battle.</summary>
    public void OnSpellAttackResult(S2C_Spell_Attack_Info msg)
    {
        _fightHeardAt = Clock.GetTimestamp();
        Player.UpdateSpellAttackInfos(msg);
        if (msg.round.isEnd != 1) return;
        Player.mIsWin = msg.round.isWin;
        Player.mFightPay = FightPay.Decide(Main.mConfig.getDigeConfig(Player.randDigeID), msg.round.isWin == 2);
        StopFightWait();
        OnStopMaoXian();
        mBattleStartEffect?.PlayStop();
    }

    /// <summary>The map goes and the battle field with its screen takes its place.</summary>
    public void OnStopMaoXian()
    {
        if (CombatUILayer.Open() is not null)
        {
            OnDestroyEx();
            return;
        }
        // Without the battle's assets the fight is still decided: this map takes its end from here.
        Player.mIsBattleEnd = true;
        StartCoroutine(OnBattleEnd());
    }

    private IEnumerator FightAnswerTimeout()
    {
        while (Clock.GetElapsedTime(_fightHeardAt).TotalSeconds < FightAnswerTimeoutSeconds)
        {
            yield return null;
            if (mNetMgr.mIsLoggedIn) continue;
            _fightWait = null;
            StopFightWait();
            yield break;
        }
        _fightWait = null;
        Log.Warning("fight: no answer within " + FightAnswerTimeoutSeconds + " s; the layer is given back");
        StopFightWait();
        mBattleStartEffect?.PlayStop();
        Main.FlyCommonTip(FightTimeoutTip);
        EnableDice();
    }

    /// <summary>Fight messages after the wait is over are not for this screen.</summary>
    private void StopFightWait()
    {
        if (_fightWait is not null) StopCoroutine(_fightWait);
        _fightWait = null;
        RemoveFightCommands();
    }

    private static TimeProvider Clock => Application.Time;

    private void RemoveFightCommands() => _fightAnswers.Dispose();

    /// <summary>The transition back has revealed the map; the dice come back unless the battle-end routine holds them.</summary>
    public void OnBattleRevealed()
    {
        if (!_battleEndPending) EnableDice();
    }

    /// <summary>
    /// The fight the map left for is over. The flag is taken at once, so a map opened later does not
    /// play the same end again.
    /// </summary>
    public IEnumerator OnBattleEnd()
    {
        Player.mIsBattleEnd = false;
        _battleEndPending = true;
        SetShaiziEnable(false);
        SetYaokongShaiziEnable(false);
        var cell = Main.mConfig.getDigeConfig(Player.randDigeID);
        // Only a loss that costs nothing lets the layer fight anew; any other fight stays the layer's, so a
        // map reopened here before its end was reported asks for the same one and plays the stored outcome.
        if (!Player.mIsWinOrLost && (cell?.shibai ?? 0) == 0) Player.mSentFight = null;
        yield return new WaitForSeconds(BattleEndWaitSeconds);
        var pay = Player.mFightPay ?? FightPay.Decide(cell, Player.mIsWinOrLost);
        Player.mFightPay = null;
        if (pay.Boss) OnResetMaoXian();
        else if (pay.Won && cell is not null) OnOpenDaBaoXiang(cell, pay.Gold);
        else yield return OnBattleLost(pay.Morale);
        _battleEndPending = false;
    }

    /// <summary>A won fight pays the gold drawn for it; the reward dialog gives the dice back when collected.</summary>
    public void OnOpenDaBaoXiang(KelpMoa.Tables.Config.Dige_Info cell, int gold)
    {
        SetGlobalBtnEnable(false);
        // The reward dialog takes the pending flag as it opens: left set, it would title the next big box a battle reward.
        Player.mIsBattleReward = true;
        DigeEvents.OpenDialog<GetMoneyEventDlg>(DigeEvents.ValueGoldID, cell, reward => reward.SetCombatReward(gold));
        Player.mIsBattleReward = false;
    }

    /// <summary>A lost fight costs its cell's morale on the way to the next layer; a cell that costs nothing lets the player throw again here.</summary>
    public IEnumerator OnBattleLost(int shibai)
    {
        if (shibai == 0)
        {
            EnableDice();
            yield break;
        }
        var ending = Player.mShiqi + shibai <= 0;
        var number = EventFlyNumber.Fly(EventFlyNumber.MoraleID, shibai, 3);
        if (number is null)
        {
            AddShiqi(shibai);
            NextLayer();
        }
        while (number) yield return null;
        if (!ending) EnableDice();
    }
}
