using KelpMoa.Client.App;
using KelpMoa.Client.Presentation;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons.Slots;
using KelpMoa.Engine.UI;
using KelpMoa.Tables;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>
/// A monster's card: its animated model (either skeleton runtime, as the record says) and, where the card
/// opens the monster's details on a tap, its arm icon and tier badge.
/// </summary>
public sealed class MonsterHead : ActionCallback
{
    public const int CardID = 1123;
    public const string IdleAnimation = "daiji";

    public ArmatureInterface? mArmature;
    public Config.Monster_Info? mMonsterInfo;
    public GameObject? mClickTr;
    public Transform? mModelTran;
    public int mMonLev;
    public Transform? zhiyeRQ;
    public GameObject? starEffect;

    /// <summary>A card with the monster's card model under "moxing" in <paramref name="place"/>; null when the card template is missing.</summary>
    public static MonsterHead? Create(Transform place, Config.Monster_Info monster, GameObject? clickTr, int monLev)
    {
        if (ScreenUi.Place(CardID, place) is not { } card) return null;
        var holder = card.Transform.FindChild("moxing");
        var model = holder is null ? null : ScreenUi.Place(monster.headID, holder);
        var head = card.AddComponent<MonsterHead>();
        head.Init(monster, clickTr, monLev, model?.Transform);
        return head;
    }

    public void Init(Config.Monster_Info monsterInfo, GameObject? clickTr, int monLev, Transform? modelTran)
    {
        mMonsterInfo = monsterInfo;
        mModelTran = modelTran;
        mClickTr = clickTr;
        if (clickTr is null) return;
        EventTriggerListener.Get(clickTr).onClick = OnClickUp;
        mMonLev = monLev;
    }

    protected override void Start()
    {
        if (mMonsterInfo is not { } monster) return;
        mArmature = monster.moxingType == 1 ? new SpineArmatureUI() : new DragonArmatureUI();
        mArmature.init(this, mModelTran);
        mArmature.PlayAnimate(IdleAnimation, true, 1f);

        var ui2 = Transform.FindObject("ui2");
        if (mClickTr is null)
        {
            ui2?.SetActive(false);
            return;
        }
        zhiyeRQ = Transform.FindChild("ui2/zhiye");
        ScreenUi.SetPicture(zhiyeRQ?.GameObject, monster.armIcon);
        zhiyeRQ?.GameObject.GetComponent<Image>()?.SetNativeSize();
        ui2?.SetActive(true);
        if (ui2 is not null) starEffect = TierBadge(ui2.Transform, monster.monStar);
    }

    /// <summary>The tier badge of a monster tier, looping its animation "1".</summary>
    public static GameObject? TierBadge(Transform holder, int monStar)
    {
        var effect = ScreenUi.Place(SBUnit.TierEffectID(monStar), holder);
        effect?.GetComponent<SkeletonGraphic>()?.AnimationState.SetAnimation(0, SBUnit.TierAnimation, true);
        return effect;
    }

    public void OnClickUp(GameObject go)
    {
        if (mMonsterInfo is { } monster)
            ScreenUi.OpenDialog<MonsterDetailDlg>(MonsterDetailDlg.DialogID, dlg => dlg.Init(monster, mMonLev));
    }
}
