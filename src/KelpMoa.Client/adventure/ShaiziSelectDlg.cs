using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Adventure;

/// <summary>
/// The remote-control die: the player picks the face to throw. Picking spends one remote-control die and
/// leaves the adventure screen's dice buttons off while the die rolls; a tap outside spends nothing.
/// </summary>
public sealed class ShaiziSelectDlg : BaseDialogCloseInClick
{
    public const int TemplateID = 1101;
    public const int FaceCount = 6;

    public readonly List<GameObject> shaiziPoints = [];
    public int curSelectIndex;
    public IMaoxianShaiziOwner? mMainUI;

    public void Init(IMaoxianShaiziOwner mainUI) => mMainUI = mainUI;

    protected override void Start()
    {
        base.Start();
        SetMainButtonsEnabled(false);
        for (var face = 1; face <= FaceCount; face++)
        {
            if (Transform.Find("dian" + face)?.GameObject is not { } point) continue;
            if (point.GetComponent<Image>() is { } image && Main.mResMgr.getResByID(Main.GetShaiziResByPoint(face)) is Sprite sprite)
            {
                image.Sprite = sprite;
                image.SetNativeSize();
            }
            shaiziPoints.Add(point);
            var chosen = face;
            EventTriggerListener.Get(point).onDown = _ => SelectAPoint(chosen);
        }
    }

    public void SelectAPoint(int index)
    {
        if (index < 1 || index > shaiziPoints.Count) return;
        curSelectIndex = index;
        Onok();
    }

    public void Onok()
    {
        mMainUI?.YaokongShuffShaizi(curSelectIndex);
        mMainUI?.addYongkongshu(-1);
        base.OnClose();
    }

    /// <summary>A tap outside: nothing is spent and the dice buttons work again.</summary>
    public override void OnClose()
    {
        base.OnClose();
        SetMainButtonsEnabled(true);
    }

    private void SetMainButtonsEnabled(bool enabled)
    {
        mMainUI?.SetYaokongShaiziEnable(enabled);
        mMainUI?.SetShaiziEnable(enabled);
    }
}
