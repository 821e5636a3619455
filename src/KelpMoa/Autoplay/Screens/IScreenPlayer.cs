namespace KelpMoa.Autoplay.Screens;

/// <summary>Knows one screen or dialog and what a player would tap there next.</summary>
public interface IScreenPlayer
{
    /// <summary>The next step, or null when what is on screen is not this player's.</summary>
    BotStep? Next(ScreenView screen, BotContext context);
}
