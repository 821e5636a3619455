namespace KelpMoa.Rules;

/// <summary>The attributes of a soldier kind that race training and equipment change.</summary>
public enum SoldierStat
{
    Attack,
    Moli,
    Life,
    Hujia,
    Mokang,
    Speed,
    PhicalChuan,
    MagicChuan,
    Renxing,
    Baoji,
    Shanbi,
}
