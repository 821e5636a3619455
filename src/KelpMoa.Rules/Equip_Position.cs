namespace KelpMoa.Rules;

// The game's own names for these constants, as every screen and message refers to them.
#pragma warning disable IDE1006

/// <summary>Equipment slots.</summary>
public static class Equip_Position
{
    public const int jin_weapone_type = 1;
    public const int yuan_weapone_type = 2;
    public const int fazhang_weapone_type = 3;
    public const int magic_item_type = 4;
    public const int head_pos_type = 5;
    public const int body_pos_type = 6;
    public const int foot_pos_type = 7;
    public const int neck_pos_type = 8;
    public const int ring_pos_type = 9;
    public const int back_pos_type = 10;
    public const int waist_pos_type = 11;
    public const int leg_pos_type = 12;
}
