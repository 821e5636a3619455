using KelpMoa.Tables;

namespace KelpMoa.Rules;

/// <summary>The attributes race training raises.</summary>
public enum RaceAttribute
{
    Speed,
    Life,
    Attack,
    Moli,
    Hujia,
    Mokang,
}

/// <summary>
/// Race training over the "chengzhang" rows: a race at level L has the sum of rows 1 to L as its bonus,
/// and row L prices the next level.
/// </summary>
public static class RaceTraining
{
    /// <summary>The cumulative bonus of a race at <paramref name="level"/>; 0 for a level of 0 or less.</summary>
    /// <exception cref="InvalidOperationException">A row from 1 to the level is missing.</exception>
    public static int GetBonus(Config tables, int level, RaceAttribute attribute)
    {
        int sum = 0;
        for (int row = 1; row <= level; row++)
            sum += ValueOf(Step(tables, row), attribute);
        return sum;
    }

    /// <summary>The gold that trains a race from <paramref name="level"/> to the next.</summary>
    public static int GetNeedMoney(Config tables, int level) => Step(tables, level).needMoney;

    /// <summary>
    /// The floating text of the level just reached: the first positive gain of life, attack, magic, armour,
    /// magic resistance, else speed, with its attribute number 1 to 6 for the highlight.
    /// </summary>
    public static string GetLiveupPiaoAttr(Config tables, int level, out int attrType)
    {
        Config.Race_Liveup_Info step = Step(tables, level);
        (attrType, string label, int value) = step switch
        {
            { lifeVal: > 0 } => (1, "生命+", step.lifeVal),
            { attackVal: > 0 } => (2, "攻击+", step.attackVal),
            { moliVal: > 0 } => (3, "魔力+", step.moliVal),
            { hujiaVal: > 0 } => (4, "护甲+", step.hujiaVal),
            { mokangVal: > 0 } => (5, "魔抗+", step.mokangVal),
            _ => (6, "速度+", step.speedVal),
        };
        return label + GameNumbers.ToLabel(value);
    }

    private static int ValueOf(Config.Race_Liveup_Info step, RaceAttribute attribute) => attribute switch
    {
        RaceAttribute.Speed => step.speedVal,
        RaceAttribute.Life => step.lifeVal,
        RaceAttribute.Attack => step.attackVal,
        RaceAttribute.Moli => step.moliVal,
        RaceAttribute.Hujia => step.hujiaVal,
        RaceAttribute.Mokang => step.mokangVal,
        _ => throw new ArgumentOutOfRangeException(nameof(attribute), attribute, null),
    };

    private static Config.Race_Liveup_Info Step(Config tables, int level) =>
        tables.getRaceLiveupConfig(level)
        ?? throw new InvalidOperationException($"training level {level} has no row in \"{Config.ChengZhangTable}\"");
}
