using KelpMoa.Client.Town;

namespace KelpMoa.Autoplay.Screens;

/// <summary>Accepts the privacy note on a first start, then taps 开始游戏.</summary>
public sealed class LoginPlayer : IScreenPlayer
{
    private double _nextLogin;

    public BotStep? Next(ScreenView screen, BotContext context)
    {
        if (screen.Layer is not LoginUILayer login) return null;
        // A dialog opened from the login screen (settings) is left to the player that closes dialogs.
        if (screen.TopDialog is not null) return null;
        // The note shows until the screen has started and knows it was accepted before; a tap
        // aimed at it before then lands on whatever is beneath once it hides.
        if (login.yinsiDlg is not { } note) return new WaitStep(0.1f, "wait for the login screen");
        if (note.ActiveSelf)
            return ScreenView.Child(login, LoginUILayer.AgreementPanel + "/guanbi") is { } agree && screen.CanTap(agree)
                ? new TapStep(agree, "accept the privacy note")
                : new WaitStep(0.3f, "wait for the privacy note");
        if (ScreenView.Child(login, "logo/Button") is { } start && screen.CanTap(start) && screen.Now >= _nextLogin)
        {
            _nextLogin = screen.Now + 5;
            return new TapStep(start, "log in");
        }
        return new WaitStep(0.5f, "wait for the login");
    }
}
