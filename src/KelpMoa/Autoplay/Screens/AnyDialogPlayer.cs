using KelpMoa.Client.App;

namespace KelpMoa.Autoplay.Screens;

/// <summary>The last resort for a dialog no other player knows: its close button, or a tap beside it.</summary>
public sealed class AnyDialogPlayer : IScreenPlayer
{
    public BotStep? Next(ScreenView screen, BotContext context) =>
        screen.TopDialog is { } dialog and not Client.Adventure.GameResetDlg ? MapDialogPlayer.Close(screen, dialog) : null;
}
