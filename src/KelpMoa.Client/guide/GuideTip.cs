using System.Numerics;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Guide;

/// <summary>
/// A guide step on screen: its note beside the object it explains (below it in the upper half of the
/// screen, above it in the lower half) with the arrow towards it, 知道了 and 跳过引导. It covers only
/// itself, so the screen under it goes on working.
/// </summary>
public sealed class GuideTip : Component
{
    /// <summary>Room between the note and what it points at, where the arrow stands.</summary>
    public const float Gap = 60;

    /// <summary>Room kept between the note and the screen's edges.</summary>
    public const float Margin = 12;

    public GuideStep? Step { get; private set; }

    public GameObject? Target { get; set; }

    private Action? _onGotIt, _onSkip;

    public void Init(GuideStep step, GameObject target, Action onGotIt, Action onSkip)
    {
        Step = step;
        Target = target;
        _onGotIt = onGotIt;
        _onSkip = onSkip;
    }

    protected override void Start()
    {
        Transform.FindText("txt").SetText(Step?.Text ?? "");
        Transform.WireButton("zhidaole", () => _onGotIt?.Invoke());
        Transform.WireButton("tiaoguo", () => _onSkip?.Invoke());
        Place();
    }

    protected override void Update() => Place();

    private void Place()
    {
        if (Target?.RectTransform is not { } target || GameObject.RectTransform is not { } self || self.Parent is not RectTransform screen) return;
        var (targetMin, targetMax) = WorldBounds(target);
        var (screenMin, screenMax) = WorldBounds(screen);
        var size = self.Size * new Vector2(self.LossyScale.X, self.LossyScale.Y);
        var below = (targetMin.Y + targetMax.Y) / 2 > (screenMin.Y + screenMax.Y) / 2;
        var half = size.X / 2 + Margin;
        var centreX = Math.Clamp((targetMin.X + targetMax.X) / 2, screenMin.X + half, screenMax.X - half);
        var centreY = below ? targetMin.Y - Gap - size.Y / 2 : targetMax.Y + Gap + size.Y / 2;
        Transform.Position = new Vector3(centreX, centreY, 0);

        if (Transform.Find("jiantou")?.GameObject.RectTransform is not { } arrow) return;
        arrow.AnchorMin = arrow.AnchorMax = new Vector2(0.5f, below ? 1 : 0);
        arrow.Pivot = new Vector2(0.5f, 0);
        arrow.LocalEulerAngles = new Vector3(0, 0, below ? 0 : 180);
        var offset = ((targetMin.X + targetMax.X) / 2 - centreX) / Math.Max(self.LossyScale.X, 0.001f);
        arrow.AnchoredPosition = new Vector2(Math.Clamp(offset, -self.Size.X / 2 + 30, self.Size.X / 2 - 30), below ? -4 : 4);
    }

    private static (Vector2 Min, Vector2 Max) WorldBounds(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }
}
