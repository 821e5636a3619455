using System.Globalization;
using System.Numerics;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Rules;
using KelpMoa.Tables;

namespace KelpMoa.Client.Adventure;

/// <summary>
/// The end of a run: cleared, failed or left, the layer reached, the gold and boxes it pays. Collecting
/// pays the gold and asks the server to go back to town; the dialog then waits for the answer and offers
/// the way back to login if none comes. A run left by choice can still be cancelled before that.
/// </summary>
public sealed class GameResetDlg : BaseDialog
{
    public const int TemplateID = 1119;
    public const int BoxHolderID = 1143;
    public const int BoxPicture = 1152;
    public const int GuideTextID = 760;
    public const int ExitWon = 1;
    public const int ExitFailed = 2;
    public const int ExitLeft = 3;
    public const string FailedTitle = "挑战失败";
    public const string LeftTitle = "冒险结束";

    public Button? closeBtn, cancelBtn;

    public override Button? DefaultButton => closeBtn;
    public Transform? mBoxRqs;
    public Text? mGetMoneyTxt, yindaoMiaoshuTxt;
    public GameObject? successPanel, failedPanel, timeoutPanel;
    public int mExitFlag;
    public int mGetMoney;

    /// <summary>Set once the gold has been paid and the server asked; nothing is paid or asked twice.</summary>
    public bool mCollected;

    public void Init(int exitFlag) => mExitFlag = exitFlag;

    protected override void Start()
    {
        base.Start();
        var map = Main.mLayerMgr.mCurActiveLayer as MaoxianUIContr;
        map?.SetShaiziEnable(false);
        map?.SetYaokongShaiziEnable(false);
        var player = PlayerData.Instance;
        var gate = Main.mConfig.getGateConfig(player.curGateID);

        closeBtn = Transform.WireButton("guanbi", Close);
        cancelBtn = Transform.WireButton("quxiao", OnCancel);
        mBoxRqs = Transform.FindChild("KabaoScrollView/Viewport/Content2222");
        mGetMoneyTxt = Transform.FindText("jinbi/Text (2)");
        yindaoMiaoshuTxt = Transform.FindText("shouming2");
        successPanel = Transform.FindObject("chenggon");
        failedPanel = Transform.FindObject("shibai");
        timeoutPanel = Transform.FindObject("wangluo");
        Transform.WireButton("wangluo/denglu", OnBackToLogin);

        var replay = StageEndPay.IsReplay(player.curGateID, player.gateRecode);
        if (mExitFlag == ExitWon)
        {
            failedPanel?.SetActive(false);
            mGetMoney = gate is null ? 0 : StageEndPay.Gold(gate, won: true, replay);
        }
        else
        {
            successPanel?.SetActive(false);
            failedPanel?.SetActive(true);
            var reached = player.curCengInd + 1;
            var record = player.mExternParam.layerRecode;
            Transform.FindText("shibai/ribbon/txt").SetText(mExitFlag == ExitFailed ? FailedTitle : LeftTitle);
            Transform.FindText("shibai/zhuangtai").SetText(NotClearedLine(mExitFlag, player.mShiqi, player.curGateID));
            Transform.FindText("shibai/dangqian").SetText(LayerText(reached));
            // The record as it stands after this run.
            Transform.FindText("shibai/jilu/txt").SetText(LayerText(Math.Max(record, reached)));
            Transform.FindObject("shibai/new")?.SetActive(record < reached);
            mGetMoney = mExitFlag == ExitFailed && gate is not null ? StageEndPay.Gold(gate, won: false, replay) : 0;
        }
        // Leaving by choice earns no boxes on the server, so none are promised.
        var boxes = gate is not null && mExitFlag != ExitLeft ? gate.GetBoxRewardNum(player.curCengInd) : 0;
        ShowBoxes(boxes);
        Transform.FindObject("KabaoScrollView")?.SetActive(boxes > 0);
        mGetMoneyTxt.SetText(mGetMoney.ToString(CultureInfo.InvariantCulture));

        // The first stage's closing guide congratulates, so it follows only its first clear.
        var guide = player.curGateID == 1 && mExitFlag == ExitWon && !replay;
        yindaoMiaoshuTxt?.GameObject.SetActive(guide);
        if (guide) yindaoMiaoshuTxt.SetText(Main.mConfig.getTextConfig(GuideTextID)?.chineseTxt ?? "");

        var cancellable = mExitFlag == ExitLeft;
        cancelBtn?.GameObject.SetActive(cancellable);
        if (cancellable && closeBtn?.Transform is RectTransform close) close.AnchoredPosition += new Vector2(-130, 0);
        if (mCollected) HideButtons();
    }

    /// <summary>Why the stage was not cleared: morale at 0, the boss not beaten, or the run left.</summary>
    public static string NotClearedLine(int exitFlag, int morale, int gateId)
    {
        var reason = exitFlag == ExitLeft ? "中途撤退" : morale <= 0 ? "士气耗尽" : "首领未被击败";
        return reason + "，第" + gateId.ToString(CultureInfo.InvariantCulture) + "关未通关";
    }

    private static string LayerText(int layer) => "第" + layer.ToString(CultureInfo.InvariantCulture) + "层";

    private void ShowBoxes(int count)
    {
        if (mBoxRqs is null) return;
        for (var i = 0; i < count; i++)
        {
            if (ScreenUi.Place(BoxHolderID, mBoxRqs) is not { } holder) continue;
            if (holder.GetComponent<Image>() is { } image && Main.mResMgr.getResByID(BoxPicture) is KelpMoa.Engine.Rendering.Sprite box)
            {
                image.Sprite = box;
                image.SetNativeSize();
            }
        }
    }

    /// <summary>Pays the gold and asks to go back to town, once; the dialog then waits for the server's answer.</summary>
    public void Close()
    {
        if (mCollected) return;
        MarkCollected();
        if (Main.mLayerMgr.mCurActiveLayer is not MaoxianUIContr map) return;
        map.AddMoney(mGetMoney);
        ResetMaoxian();
        map.SetHeidiEnable(true);
    }

    /// <summary>The gold is paid (now or before a break): the dialog only waits for the way back.</summary>
    public void MarkCollected()
    {
        mCollected = true;
        HideButtons();
    }

    private void HideButtons()
    {
        closeBtn?.GameObject.SetActive(false);
        cancelBtn?.GameObject.SetActive(false);
    }

    public void ResetMaoxian() => (Main.mLayerMgr.mCurActiveLayer as MaoxianUIContr)?.RequestGoback(mExitFlag);

    /// <summary>Nothing was sent yet: the run goes on with the dice back.</summary>
    public void OnCancel()
    {
        if (mCollected) return;
        OnClose();
        if (Main.mLayerMgr.mCurActiveLayer is MaoxianUIContr map) map.OnResetDlgCancelled();
    }

    /// <summary>The server never confirmed the way back: offer a fresh login, which resumes from its state.</summary>
    public void ShowTimeout() => timeoutPanel?.SetActive(true);

    public void OnBackToLogin()
    {
        OnClose();
        (Main.mLayerMgr.mCurActiveLayer as MaoxianUIContr)?.BackToLogin();
    }
}
