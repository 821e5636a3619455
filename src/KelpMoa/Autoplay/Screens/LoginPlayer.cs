using KelpMoa.Client.Town;

namespace KelpMoa.Autoplay.Screens;

/// <summary>Accepts the privacy note on a first start, then taps 开始游戏.</summary>
public sealed class LoginPlayer : IScreenPlayer
{
    private double _nextLogin;

    public BotStep? Next(ScreenView screen, BotContext context)
    {
        if (screen.Layer is not LoginUILayer login) return null;
        if (ScreenView.Child(login, "ScrollView388338/guanbi") is { } agree && screen.CanTap(agree)) return new TapStep(agree, "accept the privacy note");
        if (ScreenView.Child(login, "logo/Button") is { } start && screen.CanTap(start) && screen.Now >= _nextLogin)
        {
            _nextLogin = screen.Now + 5;
            return new TapStep(start, "log in");
        }
        return new WaitStep(0.5f, "wait for the login");
    }
}
