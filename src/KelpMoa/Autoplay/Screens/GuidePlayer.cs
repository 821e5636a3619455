using KelpMoa.Client.Guide;

namespace KelpMoa.Autoplay.Screens;

/// <summary>
/// A first-run guide step on screen: read it and tap 知道了, as a new player would, before anything else. A
/// step something covers is left to the other players: the guide takes it away when its screen changes.
/// </summary>
public sealed class GuidePlayer : IScreenPlayer
{
    public BotStep? Next(ScreenView screen, BotContext context) =>
        screen.Find<GuideTip>() is { } tip && ScreenView.Child(tip, "zhidaole") is { } gotIt && screen.CanTap(gotIt)
            ? new TapStep(gotIt, "read the guide: " + tip.Step?.Key)
            : null;
}
