namespace KelpMoa.Rules;

// The game's own names for these constants, as every screen and message refers to them.
#pragma warning disable IDE1006

/// <summary>Equipment qualities (the client shows each in its own colour).</summary>
public static class Equipment_Pinzhi_Type
{
    public const int white_pinzhi_type = 1;
    public const int green_pinzhi_type = 2;
    public const int blue_pinzhi_type = 3;
    public const int purple_pinzhi_type = 4;
    public const int orange_pinzhi_type = 5;
}
