using System.Numerics;

namespace KelpMoa.Engine.Desktop.Display;

/// <summary>
/// The largest area of a window that keeps the game's aspect ratio, centred, with bars on the remaining sides.
/// The game draws into this area only and sees it as its whole screen.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int aspectWidth, int aspectHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(aspectWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(aspectHeight);
        // A minimised window reports 0 x 0; keep a 1-pixel area so the game never divides by zero.
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);

        // Compare the aspect ratios in integers so an exact fit never leaves a 1-pixel bar.
        int width, height;
        if ((long)windowWidth * aspectHeight > (long)windowHeight * aspectWidth)
        {
            height = windowHeight;
            width = Math.Max(1, (int)Math.Round((double)windowHeight * aspectWidth / aspectHeight));
        }
        else
        {
            width = windowWidth;
            height = Math.Max(1, (int)Math.Round((double)windowWidth * aspectHeight / aspectWidth));
        }

        return new Letterbox((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    public bool Contains(int windowX, int windowY) =>
        windowX >= X && windowX < X + Width && windowY >= Y && windowY < Y + Height;

    /// <summary>A window pixel in the game's screen pixels (origin at the letterbox's top-left).</summary>
    public Vector2 ToScreen(int windowX, int windowY) => new(windowX - X, windowY - Y);
}
