using KelpMoa.Engine;

namespace KelpMoa.Rules;

// The game's own names for these constants, as every screen and message refers to them.
#pragma warning disable IDE1006

/// <summary>Equipment qualities and the colour each is shown in.</summary>
public static class Equipment_Pinzhi_Type
{
    public const int white_pinzhi_type = 1;
    public const int green_pinzhi_type = 2;
    public const int blue_pinzhi_type = 3;
    public const int purple_pinzhi_type = 4;
    public const int orange_pinzhi_type = 5;

    /// <summary>The colour of a quality; an unknown quality shows as the highest, orange.</summary>
    public static Color32 GetColor(int pinzhi) => pinzhi switch
    {
        white_pinzhi_type => new Color32(255, 248, 236, 255),
        green_pinzhi_type => new Color32(80, 250, 75, 255),
        blue_pinzhi_type => new Color32(90, 191, 255, 255),
        purple_pinzhi_type => new Color32(220, 80, 255, 255),
        _ => new Color32(247, 159, 21, 255),
    };
}

/// <summary>A colour with four 8-bit channels.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
