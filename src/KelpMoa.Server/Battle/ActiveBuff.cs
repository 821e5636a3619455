using KelpMoa.Tables;

namespace KelpMoa.Server.Battle;

/// <summary>What a skillbuff row does, by its value type.</summary>
public enum BuffKind
{
    /// <summary>Changes the attribute named by the value type (100-111).</summary>
    Stat,
    Stun,
    Poison,
    Regeneration,
}

/// <summary>
/// A buff on one unit. A buff of the same row started again replaces it. A value kept in the unit's
/// list, so starting buffs round after round allocates nothing.
/// </summary>
public struct ActiveBuff(Config.Buff_Info row, int value)
{
    public const int StunType = 200;
    public const int PoisonType = 201;
    public const int RegenerationType = 202;

    /// <summary>howEnd 2: the buff lasts while the unit's shield holds, whatever its rounds say.</summary>
    public const int EndsWithShield = 2;

    public Config.Buff_Info Row { get; } = row;

    /// <summary>Strength: a percentage when the row says so, else a flat amount; negative for a harmful stat buff.</summary>
    public int Value { get; } = value;

    public int RoundsLeft { get; set; } = row.mCD;

    /// <summary>Started during the round now being played; it starts counting down after it.</summary>
    public bool Fresh { get; set; } = true;

    public BuffKind Kind { get; } = row.valType switch
    {
        StunType => BuffKind.Stun,
        PoisonType => BuffKind.Poison,
        RegenerationType => BuffKind.Regeneration,
        _ => BuffKind.Stat,
    };

    public bool IsPercent { get; } = row.isPer != 0;

    public bool RunsOut { get; } = row.howEnd != EndsWithShield;

    /// <summary>The value a buff row has when the skill gives none of its own: its maximum, negative when harmful.</summary>
    public static int DefaultValue(Config.Buff_Info row, int overrideValue = 0)
    {
        int magnitude = overrideValue > 0 ? overrideValue : row.mMax;
        return row.isDebuff != 0 && row.valType < StunType ? -magnitude : magnitude;
    }
}
