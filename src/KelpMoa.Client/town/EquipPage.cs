/*
 * Runs a loop of throw, find and decision, driven by server answers. OnClickUp starts the die,
 * DisplayGetEquip sends the thrown point, and OpenBox keeps the find in mNewEquip until the
 * opening animation ends and Init shows the decision panel. Wearing or decomposing goes through
 * Decide, which locks both buttons until OnUnstallEquip or OnDecomposeEquip handles the answer.
 * The die button stays locked while the panel is open. Numbers and slots are redrawn from the
 * shared EquipDatas by UpdateUIData, which needs the labels that Start looks up first.
 */
using KelpMoa.Client.Adventure;
using KelpMoa.Client.App;
using KelpMoa.Client.Net;
using KelpMoa.Client.Player;
using KelpMoa.Client.Presentation;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Rules;

namespace KelpMoa.Client.Town;

/// <summary>
/// The equipment tab: the twelve slots with what is worn, the total bonus per attribute, and the box. A
/// die throw opens the box; the found item is compared with the worn one and then worn or decomposed.
/// The server decides what the box holds and how wearing and decomposing turn out.
/// </summary>
public sealed class EquipPage : Component
{
    public const int SlotCount = 12;
    public const int BoxAnimID = 2213;
    public const int ExpEffectID = 2208;
    public const int LevelUpEffectID = 2209;
    public const int BoxOpenSound = 6010;
    public const string NoBoxLeft = "宝箱次数不够";
    public const string NothingToWear = "没有装备可穿";
    public const string NothingToDecompose = "没有装备可分解";
    public const string DecomposeTitle = "分解装备", DecomposeQuestion = "分解后装备就没有了，确定吗？", DecomposeConfirm = "分解", DecomposeCancel = "取消";

    /// <summary>A found item's values against the worn one's: green where better, red where worse.</summary>
    public static readonly Color Better = new(0.16f, 0.55f, 0.16f), Worse = new(0.8f, 0.18f, 0.15f), Same = new(0.23f, 0.16f, 0.25f);
    /// <summary>
    /// The idle animation loops; the opening one plays once, and its name tells OnBoxAnimComplete
    /// that the find may be shown.
    /// </summary>
    public const string BoxIdle = "daiji";
    public const string BoxOpen = "dakai";
    public const string EffectAnimation = "animation";

    /// <summary>
    /// Path prefix, relative to the page, of the box's labels, buttons and effect anchors.
    /// </summary>
    private const string Box = "diban/caokong/";

    /// <summary>
    /// Value labels by attribute ID, empty until FindBoxAndTotals fills it; a label that was not
    /// found stays in it as null.
    /// </summary>
    private Dictionary<int, Text?> _totals = [];

    /// <summary>
    /// Index is the item position minus one, so position 1 is at index 0. A slot that was not found
    /// is kept as null so that the later ones do not shift.
    /// </summary>
    public readonly List<Transform?> equipRqs = [];
    public Text? mGongjiTxt, mMoliTxt, mBaojiTxt, mShengmingTxt, mHujiaTxt, mMokangTxt, mShanbTxt, mSuduTxt, mWuchuanTxt, mMochuanTxt, mRenxingTxt;
    public Text? boxNumTxt, boxLevTxt, boxExpTxt;
    public Slider? boxExpSlider;
    public Button? normBtn;
    public RenShaiziAnim? shaiziAnimControl;
    public SpineUIEffect? boxAnim;
    /// <summary>
    /// The find from the last successful box answer, held back until the opening animation is over.
    /// The item being decided on is mNewEquipSel, which can differ: a wear answer puts another item
    /// there without touching this field.
    /// </summary>
    public tagEquipInfo? mNewEquip;
    public tagEquipInfo? mNewEquipSel;
    /// <summary>
    /// What CompareAttr measures against; null means nothing is worn in that position. Init must
    /// set it before the rows are coloured.
    /// </summary>
    public tagEquipInfo? mOldEquip;
    /// <summary>
    /// Kept from the decompose answer until the experience effect ends, when it decides whether the
    /// level-up effect follows.
    /// </summary>
    public bool mIsLiveup;
    public bool isHideGetEquip;
    public GameObject? equipSelectPanel, mCurPanel;
    public EquipInfoHalf? mCurHalf, mNewHalf;
    public GameObject? mNewEquipTitle;
    /// <summary>
    /// Arrow objects by attribute row, using the same index as the rows of EquipInfoHalf.
    /// </summary>
    public readonly GameObject?[] mNewUpFlags = new GameObject?[EquipInfoHalf.RowCount];
    public readonly GameObject?[] mNewDownFlags = new GameObject?[EquipInfoHalf.RowCount];
    public Button? mEquipBtn, mDecomposeBtn;

    /// <summary>The question a tap on decompose opens, while it is open.</summary>
    public ExitGameDlg? mDecomposeQuestion;

    private Transform? _expAnchor, _levelUpAnchor;
    private readonly MsgSubscriptionGroup _answers = new();

    /// <summary>Subscribes to the answers of wearing and decomposing; a second call only renews them.</summary>
    public void addCommand(NetworkManager mNetMgr)
    {
        // Without dropping the earlier subscriptions first, a second call would leave each answer
        // handled twice.
        _answers.Dispose();
        _answers.Add(mNetMgr.On<S2C_INSTALL_CUREQUIP>(this, OnUnstallEquip));
        _answers.Add(mNetMgr.On<S2C_DECOMPOSE_CUREQUIP>(this, OnDecomposeEquip));
    }

    /// <summary>Ends this page's subscriptions (the page's destruction ends them too); a newer page's stay.</summary>
    public void removeCommand(NetworkManager mNetMgr) => _answers.Dispose();

    /// <summary>
    /// The question stands outside the dialog stack and asks about this page's find: a page that goes (the
    /// town redrawn after a reconnect) takes it along, so it never covers the new page nor acts for the old one.
    /// </summary>
    protected override void OnDestroy()
    {
        // The field is not cleared when the question closes, so it may point at one already
        // destroyed; the pattern skips that case as well as null.
        if (mDecomposeQuestion is { IsDestroyed: false } question) Destroy(question.GameObject);
    }

    protected override void Start()
    {
        // Has to come first, because UpdateUIData writes into the labels and slots found here.
        FindBoxAndTotals();
        UpdateUIData();
        Transform.WireButton(Box + "shuoming", OnHelp);
        normBtn = Transform.WireButton(Box + "shaizi", OnClickUp);
        if (GameObject.Find(RenShaiziAnim.ObjectName) is { } die)
        {
            // Reuses the die's component if it already has one, so a rebuilt page does not add a
            // second.
            shaiziAnimControl = die.GetComponent<RenShaiziAnim>() ?? die.AddComponent<RenShaiziAnim>();
            shaiziAnimControl.InitEquipBoxUI(this);
        }
        else
        {
            Log.Error("the equipment page finds no die \"" + RenShaiziAnim.ObjectName + "\"");
        }
        PlaceBoxAnim();
        isHideGetEquip = false;
        FindDecisionPanel();
        // Hidden before the check for an undecided item, since Init shows the panel again when
        // there is one.
        equipSelectPanel?.SetActive(false);

        // An item drawn earlier but not yet decided on reopens the panel at once, without the box
        // animation. An equipID of 0 means there is none.
        var drawn = EquipDatas.Instance.m_curChouEquip;
        if (drawn.equipID != 0) Init(drawn, WornInPositionOf(drawn));
        // Comes last because it reads whether the panel ended up open.
        GiveDieBackOnceDecided();
    }

    public void UpdateUIData()
    {
        var equips = EquipDatas.Instance;
        AttributeTotals.Show(_totals, equips);
        boxNumTxt.SetText(GameNumbers.ToLabel(equips.m_boxNum));
        boxLevTxt.SetText(GameNumbers.ToLabel(equips.m_boxLev));
        (Main.mLayerMgr?.mCurActiveLayer as MainUIContr)?.UpdateTotalLev();

        // A level without a record counts as needing 0 experience, which the bar below shows as
        // full.
        var needExp = Main.mConfig.getBoxLiveupConfig(equips.m_boxLev)?.needExp ?? 0;
        boxExpTxt.SetText(GameNumbers.ToLabel(equips.m_boxExp) + "/" + GameNumbers.ToLabel(needExp));
        // The cast keeps the fraction: 30 of 120 gives 0.25, where integer division would give 0.
        // The bar is capped at 1, so 150 of 120 fills it while the label still reads the raw
        // amounts.
        if (boxExpSlider) boxExpSlider!.Value = needExp > 0 ? Math.Min((float)equips.m_boxExp / needExp, 1f) : 1f;

        foreach (var (position, equip) in equips.m_allEquips)
        {
            // Positions run from 1 to 12; one outside that range, or one whose slot was not found,
            // is skipped. The old icon is cleared before placing, otherwise each refresh would
            // stack another on top.
            if (position < 1 || position > equipRqs.Count || equipRqs[position - 1] is not { } slot) continue;
            ScreenUi.ClearChild(slot);
            EquipUnit.Place(slot, equip, isClick: true);
        }
    }

    public void OnClickUp()
    {
        if (EquipDatas.Instance.m_boxNum <= 0)
        {
            Main.FlyCommonTip(NoBoxLeft);
            return;
        }
        // The point is picked here, on the client, before the die starts rolling.
        var point = Main.mConfig.getRandomShaiziPiont();
        shaiziAnimControl?.PlayShaiziPoint(point, RenShaiziAnim.EquipBoxType);
        SetInteractable(normBtn, false);
    }

    /// <summary>
    /// Shows nothing itself: it only sends the thrown point, and the find appears once OpenBox has
    /// the answer.
    /// </summary>
    public void DisplayGetEquip(int point)
    {
        Log.Info("DisplayGetEquip");
        Main.mNetMgr.SendMsg(new C2S_OPEN_BOX_BY_POINT { point = point });
    }

    public void OpenBox(int result, tagEquipInfo newEquip)
    {
        // A find waits for its decision before the next box: the server would refuse a throw before it.
        SetInteractable(normBtn, result != 0);
        switch (result)
        {
            case 0:
                // Stored before the animation starts, because OnBoxAnimComplete shows nothing
                // while this is null.
                mNewEquip = newEquip;
                UpdateUIData();
                boxAnim?.PlayAnimate(BoxOpen, false, 1f);
                Main.mSoundMgr?.PlaySound(BoxOpenSound);
                break;
            case 1:
                Main.FlyCommonTip(NoBoxLeft);
                break;
        }
    }

    /// <summary>Shows the decision panel: the item to decide on, and beside it the item worn in its position if any.</summary>
    public void Init(tagEquipInfo newEquip, tagEquipInfo? oldEquip)
    {
        mNewEquipSel = newEquip;
        mOldEquip = oldEquip;
        equipSelectPanel?.SetActive(true);
        // An empty slot still shows its frame, so the panel reads as a comparison.
        mCurPanel?.SetActive(true);
        if (oldEquip is not null) mCurHalf?.Fill(oldEquip);
        else mCurHalf?.ShowEmpty();
        if (mNewHalf is null) return;
        // Fill also hides the rows the item has no entry for, so the loop below only has to mark
        // the rows that exist.
        mNewHalf.Fill(newEquip);
        if (isHideGetEquip) mNewEquipTitle?.SetActive(false);
        for (var r = 0; r < EquipInfoHalf.RowCount && r < newEquip.equipEntrys.Count; r++)
        {
            if (EntryValue.Of(newEquip, r) is not { } entry) continue;
            var better = CompareAttr(entry.Conf.atrrID, entry.Conf.isPer, entry.Value);
            mNewUpFlags[r]?.SetActive(better == 1);
            mNewDownFlags[r]?.SetActive(better == -1);
            if (mNewHalf.AttrVals[r]) mNewHalf.AttrVals[r]!.Color = better switch { 1 => Better, -1 => Worse, _ => Same };
        }
    }

    /// <summary>1 when the value beats the worn item's value of the same kind (or nothing is worn), −1 when it is lower, 0 when equal.</summary>
    public int CompareAttr(int atrrID, int isPer, float newAttrVal)
    {
        // With nothing worn every value counts as better, whatever its size.
        if (mOldEquip is null) return 1;
        float oldVal = 0;
        for (var i = 0; i < mOldEquip.equipEntrys.Count; i++)
        {
            // Both attribute and kind must match, so a flat bonus is never measured against a
            // percentage of the same attribute. The first match wins. Without a match the old
            // value stays 0: a new 5% against an item lacking that rate compares 5 with 0 and
            // gives 1, while 120 against a worn 150 gives -1.
            if (EntryValue.Of(mOldEquip, i) is { } worn && worn.Conf.atrrID == atrrID && worn.Conf.isPer == isPer)
            {
                oldVal = worn.Value;
                break;
            }
        }
        return newAttrVal > oldVal ? 1 : newAttrVal < oldVal ? -1 : 0;
    }

    public void OnEquipBtn() => Decide(new C2S_INSTALL_CUREQUIP { curEquipID = mNewEquipSel?.equipID ?? 0 });

    /// <summary>Decomposing destroys the find, so it asks first.</summary>
    public void OnDecomposeBtn() =>
        mDecomposeQuestion = QuestionDlg.Open(DecomposeTitle, DecomposeQuestion, DecomposeConfirm, DecomposeCancel, Decompose, () => { });

    public void Decompose() => Decide(new C2S_DECOMPOSE_CUREQUIP { curEquipID = mNewEquipSel?.equipID ?? 0 });

    public void OnUnstallEquip(S2C_INSTALL_CUREQUIP msg)
    {
        switch (msg.result)
        {
            case 0:
                // Result 0 keeps the panel open: the item in the answer becomes the next one to
                // decide on, compared with what is worn in its own position.
                isHideGetEquip = true;
                Init(msg.newcurEquip, WornInPositionOf(msg.newcurEquip));
                UpdateUIData();
                break;
            case 1:
                Main.FlyCommonTip(NothingToWear);
                break;
            case 2:
                // Result 2 ends the decision, so the panel closes and the die is released below.
                UpdateUIData();
                equipSelectPanel?.SetActive(false);
                break;
        }
        // Any answer, an unknown code included, gives the buttons back.
        SetDecisionEnabled(true);
        GiveDieBackOnceDecided();
    }

    public void OnDecomposeEquip(S2C_DECOMPOSE_CUREQUIP msg)
    {
        switch (msg.result)
        {
            case 0:
                // Set before the effect starts, since OnExpEffectDone reads it. The numbers are
                // redrawn there too, so experience and level change only after the effect has
                // played.
                mIsLiveup = msg.isLiveup == 1;
                PlayEffect(ExpEffectID, _expAnchor, OnExpEffectDone);
                equipSelectPanel?.SetActive(false);
                break;
            case 1:
                Main.FlyCommonTip(NothingToDecompose);
                break;
        }
        SetDecisionEnabled(true);
        GiveDieBackOnceDecided();
    }

    /// <summary>
    /// A panel that was not found counts as decided, so the die is not locked for want of one.
    /// </summary>
    private void GiveDieBackOnceDecided() => SetInteractable(normBtn, equipSelectPanel is not { ActiveSelf: true });

    public void OnHelp() => ScreenUi.OpenDialog<EquipBoxHelpDlg>(EquipBoxHelpDlg.TemplateID);

    private void FindBoxAndTotals()
    {
        for (var i = 1; i <= SlotCount; i++) equipRqs.Add(Transform.Find("diban/gezi/gezi" + i));
        // Holds a key for each attribute listed in AttributeTotals.Rows, so the lookups below
        // depend on that table: removing one of its rows would make them throw.
        _totals = AttributeTotals.FindLabels(Transform);
        (mGongjiTxt, mMoliTxt, mBaojiTxt, mShengmingTxt, mHujiaTxt, mMokangTxt) =
            (_totals[EquipEntryDefine.EFFECT_ATTRIBUTE_ATTACK], _totals[EquipEntryDefine.EFFECT_ATTRIBUTE_MOLI],
             _totals[EquipEntryDefine.EFFECT_ATTRIBUTE_CRIT], _totals[EquipEntryDefine.EFFECT_ATTRIBUTE_HP],
             _totals[EquipEntryDefine.EFFECT_ATTRIBUTE_PHICAL_DEFENSE], _totals[EquipEntryDefine.EFFECT_ATTRIBUTE_MAGIC_DEFENSE]);
        (mShanbTxt, mSuduTxt, mWuchuanTxt, mMochuanTxt, mRenxingTxt) =
            (_totals[EquipEntryDefine.EFFECT_ATTRIBUTE_DODGE], _totals[EquipEntryDefine.EFFECT_ATTRIBUTE_SPEED],
             _totals[EquipEntryDefine.EFFECT_ATTRIBUTE_PHSICAL_CHUAN], _totals[EquipEntryDefine.EFFECT_ATTRIBUTE_MAGIC_CHUAN],
             _totals[EquipEntryDefine.EFFECT_ATTRIBUTE_TOUGHNESS]);
        boxNumTxt = Transform.FindText(Box + "shuliang");
        boxLevTxt = Transform.FindText(Box + "hptubiao/dengji");
        boxExpSlider = Transform.Find(Box + "hp")?.GameObject.GetComponent<Slider>();
        boxExpTxt = Transform.FindText(Box + "hp/hpTXT");
        _expAnchor = Transform.Find(Box + "texiaoexp");
        _levelUpAnchor = Transform.Find(Box + "texiaoup");
    }

    private void FindDecisionPanel()
    {
        equipSelectPanel = Transform.FindChild("diban2")?.GameObject;
        if (equipSelectPanel is null) return;
        var panel = equipSelectPanel.Transform;
        if (panel.FindChild("dangqian") is { } worn)
        {
            mCurPanel = worn.GameObject;
            mCurHalf = new EquipInfoHalf(worn);
        }
        if (panel.FindChild("huode") is { } found)
        {
            mNewHalf = new EquipInfoHalf(found);
            mNewEquipTitle = found.FindChild("biaoti")?.GameObject;
            for (var r = 0; r < EquipInfoHalf.RowCount; r++)
            {
                mNewUpFlags[r] = found.Find("shuxing" + (r + 1) + "/shang")?.GameObject;
                mNewDownFlags[r] = found.Find("shuxing" + (r + 1) + "/xia")?.GameObject;
            }
        }
        mEquipBtn = panel.WireButton("zhuangbei", OnEquipBtn);
        mDecomposeBtn = panel.WireButton("fenjie", OnDecomposeBtn);
    }

    private void PlaceBoxAnim()
    {
        if (Transform.Find(Box + "biaoxiang") is not { } anchor || ScreenUi.Place(BoxAnimID, anchor) is not { } box) return;
        boxAnim = box.AddComponent<SpineUIEffect>();
        boxAnim.Init(BoxIdle, true, OnBoxAnimComplete, (eventName, _) => Log.Info("eventName === " + eventName));
    }

    private void OnBoxAnimComplete(string actName, GameObject go)
    {
        // Only the end of the opening animation leads to the panel; any other name is ignored. The
        // box then returns to its idle loop.
        if (actName != BoxOpen || mNewEquip is null) return;
        Init(mNewEquip, WornInPositionOf(mNewEquip));
        boxAnim?.PlayAnimate(BoxIdle, true, 1f);
    }

    private void OnExpEffectDone(string actName, GameObject effect)
    {
        // The effect plays once and is not removed by PlayEffect, so each completion callback
        // destroys the object it is handed.
        Destroy(effect);
        UpdateUIData();
        if (mIsLiveup) PlayEffect(LevelUpEffectID, _levelUpAnchor, (_, levelUp) => Destroy(levelUp));
    }

    private static void PlayEffect(int effectID, Transform? anchor, SpineUIEffect.CompleteAct onDone)
    {
        if (anchor is not null && ScreenUi.Place(effectID, anchor) is { } effect)
            effect.AddComponent<SpineUIEffect>().Init(EffectAnimation, false, onDone, null);
    }

    /// <summary>
    /// The position comes from the item's table record, not from the item. Without a record the
    /// result is null, which callers treat as nothing worn.
    /// </summary>
    private static tagEquipInfo? WornInPositionOf(tagEquipInfo equip) =>
        Main.mConfig.getEquipmentConfig(equip.equipID) is { } conf ? EquipDatas.Instance.GetEquipByPosition(conf.position) : null;

    /// <summary>
    /// Locking the buttons keeps a second tap from sending another request before the answer; both
    /// answer handlers unlock them for any result code.
    /// </summary>
    private void Decide(MsgHead request)
    {
        Main.mNetMgr.SendMsg(request);
        SetDecisionEnabled(false);
    }

    private void SetDecisionEnabled(bool enabled)
    {
        SetInteractable(mEquipBtn, enabled);
        SetInteractable(mDecomposeBtn, enabled);
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button) button!.Interactable = interactable;
    }
}
