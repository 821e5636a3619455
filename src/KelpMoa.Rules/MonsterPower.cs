/*
 * Fills a PowerProfile from the monster's row: main attribute, penetration, life, armour and magic
 * resistance are worked out for the level, while tier, crit, dodge and toughness stay the same at
 * every level.
 */
using static KelpMoa.Tables.Config;

namespace KelpMoa.Rules;

/// <summary>A monster's combat power at a level, on the scale of the soldiers' (<see cref="CombatPower"/>).</summary>
public static class MonsterPower
{
    public static int GetZhanLi(this Monster_Info monster, int monLev)
    {
        // A magic profession is rated on moli and mochuan alone, so attack and wuchuan then count
        // for nothing.
        bool magic = IsMagicProfession(monster.armId);
        return CombatPower.Of(new PowerProfile(
            Tier: monster.monStar,
            Main: magic ? monster.GetMonMoli(monLev) : monster.GetMonAttack(monLev),
            Penetration: magic ? monster.GetMonMochuan(monLev) : monster.GetMonWuchuan(monLev),
            Life: monster.GetMonLife(monLev),
            Armour: monster.GetMonHujia(monLev),
            MagicResist: monster.GetMonMokang(monLev),
            Crit: monster.crit,
            Dodge: monster.dodge,
            Toughness: monster.ductile));
    }
}
