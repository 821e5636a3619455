/*
 * Shows a short floating text that removes itself; Init must run before Start, which reads the
 * stored position and text and plays one tween sequence.
 */
using System.Numerics;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Tweening;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Town;

/// <summary>The floating text of a race level-up: it rises and grows from the detail panel, stays a second and fades.</summary>
public sealed class RaceLiveupTip : Component
{
    public const string TextChild = "txt";

    public Vector3 mInitPos;
    public Text? buttext;
    public string mZiTxt = "";

    public void Init(Vector3 initPos, string ziTxt)
    {
        mInitPos = initPos;
        mZiTxt = ziTxt;
    }

    protected override void Start()
    {
        buttext = Transform.FindText(TextChild);
        buttext.SetText(mZiTxt);
        Transform.SetParent(LayerManager.UiRoot.Transform, worldPositionStays: false);
        // Set after the move to the UI root, because reparenting without keeping the world
        // position would shift it.
        Transform.Position = mInitPos;
        Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Rise and growth share the first 0.3 s, then come 1 s of rest and a 0.01 s fade: about
        // 1.31 s until the object is destroyed.
        var sequence = Tween.Sequence()
            .Append(Transform.MoveBy(new Vector3(0, 160, 0), 0.3f))
            .Join(Transform.ScaleTo(1f, 0.3f))
            .AppendInterval(1f);
        if (buttext) sequence.Append(buttext!.FadeTo(0f, 0.01f));
        sequence.OnComplete(() => Destroy(GameObject));
        sequence.SetLink(GameObject);
    }
}
