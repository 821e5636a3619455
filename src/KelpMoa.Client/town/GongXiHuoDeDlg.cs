/*
 * Start picks the reward from the type and id given to Init, so Init has to come first. It looks
 * up the amount in the matching config table and hands picture, amount and name to updateItem,
 * which builds the item card.
 */
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Rules;

namespace KelpMoa.Client.Town;

/// <summary>The reward of a claimed task (its score points) or score award (its equipment boxes).</summary>
public sealed class GongXiHuoDeDlg : BaseDialog
{
    public const int TaskReward = 1;
    public const int ScoreAward = 2;
    public const int ScorePicture = 1151;
    public const int BoxPicture = 1152;
    public const int ItemCardID = 1105;
    public const string ScoreName = "周积分";
    public const string BoxName = "装备宝箱";

    public Transform? xingxiangRQ;
    public KelpMoa.Engine.UI.Button? okBtn;

    public override KelpMoa.Engine.UI.Button? DefaultButton => okBtn;
    public int mId;
    public int mType;

    public void Init(int id, int nType)
    {
        mId = id;
        mType = nType;
    }

    protected override void Start()
    {
        base.Start();
        xingxiangRQ = Transform.FindChild("xingxiang");
        okBtn = Transform.WireButton("guanbi", OnOkBtn);
        // The same id is a key into two different tables, chosen by the type. An unknown type or a
        // missing row leaves the dialog without a card, but its close button still works.
        if (mType == ScoreAward && Main.mConfig.getGradeAward(mId) is { } award) updateItem(BoxPicture, award.baoxiang, BoxName);
        else if (mType == TaskReward && Main.mConfig.getTaskInfoConfig(mId) is { } task) updateItem(ScorePicture, task.mScore, ScoreName);
    }

    public void updateItem(int imageID, int count, string name)
    {
        Transform.FindText("mingzi").SetText(name);
        // The name is already set by now, so a missing holder or card costs only the picture and
        // amount.
        if (xingxiangRQ is null || ScreenUi.Place(ItemCardID, xingxiangRQ) is not { } card) return;
        ScreenUi.AddPicture(card.Transform.FindChild("tubiao"), imageID, raycast: true);
        card.Transform.FindText("dengji").SetText(GameNumbers.ToLabel(count));
        // The amount stands in the "dengji" text, so the card's own count label and its pz1 to pz5
        // objects are switched off.
        card.Transform.FindObject("shuliangtxt")?.SetActive(false);
        for (var i = 1; i <= 5; i++) card.Transform.FindObject("pz" + i)?.SetActive(false);
    }

    public void OnOkBtn() => OnClose();
}
