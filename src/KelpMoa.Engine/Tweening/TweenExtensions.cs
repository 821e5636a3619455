/*
 * Turns transforms, UI graphics and canvas groups into tween targets by handing Tweener a getter,
 * a setter, a rule for the end value and an interpolator. Constructing the tweener already
 * registers it with the current world, if there is one, so the caller needs no start call and can
 * still set a delay, ease or loops, or place it in a sequence.
 */
using System.Numerics;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Tweening;

/// <summary>The move, scale and fade tweens, started from the object they animate.</summary>
public static class TweenExtensions
{
    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 target, float duration) =>
        new(t, () => t.Position, v => t.Position = v, _ => target, duration, Vector3.Lerp);

    /// <summary>Moves by an offset from wherever the object is when the tween begins.</summary>
    public static Tweener<Vector3> MoveBy(this Transform t, Vector3 offset, float duration) =>
        new(t, () => t.Position, v => t.Position = v, start => start + offset, duration, Vector3.Lerp);

    public static Tweener<Vector3> LocalMoveTo(this Transform t, Vector3 target, float duration) =>
        new(t, () => t.LocalPosition, v => t.LocalPosition = v, _ => target, duration, Vector3.Lerp);

    /// <summary>
    /// The end is worked out from the local position read once the delay has passed. That happens
    /// only once, so restarting loops replay the same path and do not add the offset again.
    /// </summary>
    public static Tweener<Vector3> LocalMoveBy(this Transform t, Vector3 offset, float duration) =>
        new(t, () => t.LocalPosition, v => t.LocalPosition = v, start => start + offset, duration, Vector3.Lerp);

    public static Tweener<Vector2> AnchorMoveTo(this RectTransform t, Vector2 target, float duration) =>
        new(t, () => t.AnchoredPosition, v => t.AnchoredPosition = v, _ => target, duration, Vector2.Lerp);

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 target, float duration) =>
        new(t, () => t.LocalScale, v => t.LocalScale = v, _ => target, duration, Vector3.Lerp);

    public static Tweener<Vector3> ScaleTo(this Transform t, float target, float duration) =>
        t.ScaleTo(new Vector3(target, target, target), duration);

    public static Tweener<float> FadeTo(this Graphic g, float alpha, float duration) =>
        new(g, () => g.Alpha, a => g.Alpha = a, _ => alpha, duration, Lerp);

    public static Tweener<float> FadeTo(this CanvasGroup g, float alpha, float duration) =>
        new(g, () => g.Alpha, a => g.Alpha = a, _ => alpha, duration, Lerp);

    /// <summary>Kills the tweens animating this object or component.</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tween.KillAll(target, complete);

    /// <summary>
    /// Does not clamp t. With the default OutQuad ease, a fade from 1 to 0 at half time gets t =
    /// 0.5 * 1.5 = 0.75, which gives alpha 0.25.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
