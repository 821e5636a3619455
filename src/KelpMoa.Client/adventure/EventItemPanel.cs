using System.Numerics;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Tweening;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Adventure;

/// <summary>
/// One cell of the current layer: its icon, name, badge and the die faces that choose it. It grows into
/// view; when a face is thrown the chosen cell grows and runs its event, the others shrink.
/// </summary>
public sealed class EventItemPanel : Component
{
    public const int FaceHolderID = 1143;
    public const float AppearSeconds = 0.25f;
    public const float ChoiceWaitSeconds = 0.05f;
    public const string ChosenFrame = "xuanzhong";

    public int mIndex;
    public float mRqWidth;
    public int mXuanxiangNum;
    public int mDigeID;
    public IReadOnlyList<int> mShaiziPoints = [];
    public Transform? eventIconRQ;
    public Text? eventNameTxt, eventsTxt;
    public GameObject? zhangaiFlag, teshuFlag, jiangliFlag, sixPointFlag;

    public void Init(int index, float rqWidth, int xuanxiangNum, int digeID, IReadOnlyList<int> shaiziPoints)
    {
        mIndex = index;
        mRqWidth = rqWidth;
        mXuanxiangNum = xuanxiangNum;
        mDigeID = digeID;
        mShaiziPoints = shaiziPoints;
        Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
    }

    protected override void Start()
    {
        eventIconRQ = Transform.FindChild("tubiao");
        eventNameTxt = Transform.FindText("ming");
        // Only the item of a two-cell layer has room to describe its cell.
        eventsTxt = Transform.Find("miaoshu")?.GameObject.GetComponent<Text>();
        zhangaiFlag = Transform.FindObject("zhangai");
        teshuFlag = Transform.FindObject("teshu");
        jiangliFlag = Transform.FindObject("jiangli");
        // The item of a one-cell layer has no face to mark.
        sixPointFlag = Transform.Find("66")?.GameObject;
        if (Main.mConfig.getDigeConfig(mDigeID) is not { } cell)
        {
            Log.Error("adventure map: cell " + mDigeID + " has no row");
            return;
        }

        Place(cell);
        ShowFaces();
        ScreenUi.AddPicture(eventIconRQ, cell.resID);
        eventNameTxt.SetText(cell.name);
        if (mXuanxiangNum != 1)
        {
            jiangliFlag?.SetActive(cell.eventType == 1);
            zhangaiFlag?.SetActive(cell.eventType == 2);
            teshuFlag?.SetActive(cell.eventType is not (1 or 2));
        }
        Transform.ScaleTo(1f, AppearSeconds).SetLink(GameObject);
    }

    private void Place(KelpMoa.Tables.Config.Dige_Info cell)
    {
        if (Transform is not RectTransform rect) return;
        var w = Transform.FindChild("diban") is RectTransform diban ? diban.Size.X : rect.Size.X;
        if (mXuanxiangNum == 2)
        {
            rect.AnchoredPosition = new Vector2(mRqWidth * (mIndex == 0 ? -0.25f : 0.25f), 0);
            eventsTxt.SetText(cell.GetEventMiaoshuText());
        }
        else if (mXuanxiangNum == 3)
        {
            var gap = (mRqWidth - 3 * w) / 2;
            rect.AnchoredPosition = new Vector2((mIndex - 1) * (w + gap), 0);
        }
    }

    /// <summary>A cell chosen only by a 6 wears the "66" mark; any other shows its faces (a single cell none).</summary>
    private void ShowFaces()
    {
        var onlySix = mShaiziPoints.Count == 1 && mShaiziPoints[0] == 6;
        sixPointFlag?.SetActive(onlySix);
        if (onlySix || mXuanxiangNum == 1 || Transform.FindChild("shaizi") is not { } holder) return;
        foreach (var point in mShaiziPoints)
        {
            if (ScreenUi.Place(FaceHolderID, holder) is not { } face) continue;
            if (face.GetComponent<Image>() is { } image && Main.mResMgr.getResByID(Main.GetShaiziResByPoint(point)) is Sprite sprite)
            {
                image.Sprite = sprite;
                image.SetNativeSize();
            }
        }
    }

    /// <summary>The chosen cell (with an action) lights its frame, grows and then runs it; the others shrink.</summary>
    public void DisplayScalEff(Action? initOK)
    {
        Transform.KillTweens();
        if (initOK is null)
        {
            Transform.ScaleTo(0.5f, AppearSeconds).SetLink(GameObject);
            return;
        }
        Transform.FindObject(ChosenFrame)?.SetActive(true);
        Tween.Sequence()
            .Append(Transform.ScaleTo(1.2f, AppearSeconds))
            .AppendInterval(ChoiceWaitSeconds)
            .AppendCallback(initOK)
            .SetLink(GameObject);
    }
}
