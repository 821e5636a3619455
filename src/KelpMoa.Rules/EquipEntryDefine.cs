namespace KelpMoa.Rules;

/// <summary>Attribute kinds that equipment entries change (the "mofashuxing" rows name one each).</summary>
public static class EquipEntryDefine
{
    public const int EFFECT_ATTRIBUTE_ATTACK = 100;
    public const int EFFECT_ATTRIBUTE_MOLI = 101;
    public const int EFFECT_ATTRIBUTE_HP = 102;
    public const int EFFECT_ATTRIBUTE_PHICAL_DEFENSE = 103;
    public const int EFFECT_ATTRIBUTE_MAGIC_DEFENSE = 104;
    public const int EFFECT_ATTRIBUTE_PHSICAL_CHUAN = 105;
    public const int EFFECT_ATTRIBUTE_MAGIC_CHUAN = 106;
    public const int EFFECT_ATTRIBUTE_CRIT = 107;
    public const int EFFECT_ATTRIBUTE_DODGE = 108;
    public const int EFFECT_ATTRIBUTE_TOUGHNESS = 109;
    public const int EFFECT_ATTRIBUTE_SPEED = 110;
    public const int EFFECT_ATTRIBUTE_ADD_HUDUN_EFFECT = 111;

    /// <summary>The name shown for an attribute kind; "未知的属性" for any other value.</summary>
    public static string GetAttrName(int attrID) => attrID switch
    {
        EFFECT_ATTRIBUTE_ATTACK => "攻击",
        EFFECT_ATTRIBUTE_MOLI => "魔力",
        EFFECT_ATTRIBUTE_HP => "生命",
        EFFECT_ATTRIBUTE_PHICAL_DEFENSE => "物抗",
        EFFECT_ATTRIBUTE_MAGIC_DEFENSE => "魔抗",
        EFFECT_ATTRIBUTE_PHSICAL_CHUAN => "物穿",
        EFFECT_ATTRIBUTE_MAGIC_CHUAN => "魔穿",
        EFFECT_ATTRIBUTE_CRIT => "暴击",
        EFFECT_ATTRIBUTE_DODGE => "闪避",
        EFFECT_ATTRIBUTE_TOUGHNESS => "韧性",
        EFFECT_ATTRIBUTE_SPEED => "速度",
        EFFECT_ATTRIBUTE_ADD_HUDUN_EFFECT => "护盾效果",
        _ => "未知的属性",
    };

    /// <summary>Crit and dodge are rates: only percentage entries make them up, unscaled and untruncated.</summary>
    public static bool IsRate(int attrID) => attrID is EFFECT_ATTRIBUTE_CRIT or EFFECT_ATTRIBUTE_DODGE;
}
