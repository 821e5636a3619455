using System.Collections;
using System.Numerics;
using KelpMoa.Engine;
using KelpMoa.Engine.Tweening;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.App;

/// <summary>A short floating text: it rises (or grows) into view, stays a moment and disappears.</summary>
public sealed class CommonTip : Component
{
    public const string TextChild = "tsTXT";

    public Vector3 mInitPos;
    public Text? buttext;
    public string mZiTxt = "";
    public bool mIsFly;
    public bool mIsButtomFly;

    public void Init(Vector3 initPos, string ziTxt, bool isFly, bool isButtomFly)
    {
        mInitPos = initPos;
        mZiTxt = ziTxt;
        mIsFly = isFly;
        mIsButtomFly = isButtomFly;
    }

    /// <summary>The floating tip that rises from a dialog's position (resource 1077).</summary>
    public static void ShowAt(Vector3 position, string text) => Stage(position, text, isButtomFly: false);

    /// <summary>The one way a tip is staged: the template under "UICanvas" with its text and its motion.</summary>
    internal static void Stage(Vector3 position, string text, bool isButtomFly)
    {
        if (Main.mResMgr.TryLoadCommonTipPanel() is not { } template)
        {
            Log.Warning("tip not shown: " + text);
            return;
        }
        Instantiate(template, LayerManager.UiRoot.Transform).AddComponent<CommonTip>().Init(position, text, true, isButtomFly);
    }

    protected override void Start()
    {
        buttext = Transform.FindText(TextChild);
        if (buttext) buttext!.Value = mZiTxt;
        Transform.SetParent(LayerManager.UiRoot.Transform, worldPositionStays: false);
        StartCoroutine(Show());
    }

    private IEnumerator Show()
    {
        if (mIsButtomFly)
        {
            Transform.Position = new Vector3(Screen.Width / 2, 20, 0);
            Transform.MoveBy(new Vector3(0, 180, 0), 0.3f);
            yield return new WaitForSeconds(0.3f + 1.2f);
        }
        else
        {
            Transform.Position = mInitPos;
            Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            if (mIsFly) Transform.MoveBy(new Vector3(0, 80, 0), 0.8f);
            Transform.ScaleTo(1f, 0.8f);
            yield return new WaitForSeconds(0.8f + 1f);
        }
        if (buttext) buttext!.FadeTo(0f, 0.01f);
        yield return new WaitForSeconds(0.01f);
        Destroy(GameObject);
    }
}
