using KelpMoa.Rules;
using KelpMoa.Tables;

namespace KelpMoa.Server.Battle;

/// <summary>One deployed soldier: its formation position and its kind.</summary>
public readonly record struct DeployedSoldier(int Slot, int Kind);

/// <summary>
/// Turns a squad and a monster formation into the units of a fight. Soldiers get their final
/// attributes (base, race training, equipment) and then their bonds: each bond the formation has
/// reached raises, by the bond's percentage, the attribute the battle tuning names for it, for every
/// soldier that counts for the bond.
/// </summary>
public sealed class Lineups(BattleContent content)
{
    private static readonly (SoldierStat From, BattleStat To)[] _soldierStats =
    [
        (SoldierStat.Attack, BattleStat.Attack),
        (SoldierStat.Moli, BattleStat.Magic),
        (SoldierStat.Life, BattleStat.Life),
        (SoldierStat.Hujia, BattleStat.Armour),
        (SoldierStat.Mokang, BattleStat.MagicResist),
        (SoldierStat.Speed, BattleStat.Speed),
        (SoldierStat.PhicalChuan, BattleStat.PhysicalPenetration),
        (SoldierStat.MagicChuan, BattleStat.MagicPenetration),
        (SoldierStat.Renxing, BattleStat.Toughness),
        (SoldierStat.Baoji, BattleStat.Crit),
        (SoldierStat.Shanbi, BattleStat.Dodge),
    ];

    /// <summary>Layers that share one monster level.</summary>
    private const int LayersPerLevel = 10;

    private Config Tables => content.Tables;

    /// <summary>The deployed soldiers of a squad whose kinds exist, on positions 1 to 20.</summary>
    public IReadOnlyList<UnitProfile> Soldiers(
        IEnumerable<DeployedSoldier> deployed, IReadOnlyDictionary<int, int> raceLevels, IEnumerable<EquipItem> worn)
    {
        var kinds = deployed
            .Where(d => d.Slot is >= UnitProfile.FirstSlot and <= UnitProfile.LastSlot)
            .Select(d => (d.Slot, Kind: Tables.getShibingConfig(d.Kind)))
            .Where(d => d.Kind is not null)
            .Select(d => (d.Slot, Kind: d.Kind!))
            .ToList();
        var bonuses = new SquadBonuses(Tables, raceLevels, worn.ToList());
        var attributes = new SoldierAttributes(Tables, bonuses);
        var bondCounts = Bonds.Count(kinds.Select(d => d.Kind));
        float shieldStrength = bonuses.GetEquipAddVal(EquipEntryDefine.EFFECT_ATTRIBUTE_ADD_HUDUN_EFFECT);

        return kinds.Select(d =>
        {
            var values = _soldierStats.ToDictionary(s => s.To, s => (double)attributes.GetVal(d.Kind, s.From));
            values[BattleStat.ShieldStrength] = shieldStrength;
            var stats = StatBlock.From(values);
            var (profession, race) = Bonds.KeysOf(d.Kind);
            foreach (int key in new[] { profession, race })
            {
                int percent = content.Tuning.Bonds.ContainsKey(key) ? Bonds.Value(Tables, key, bondCounts[key]) : 0;
                if (percent != 0)
                {
                    stats = stats.Boosted(content.Tuning.Bonds[key], percent);
                }
            }

            var passives = d.Kind.skillIDs.Where(id => id != d.Kind.skillid).ToList();
            return new UnitProfile(BattleSide.Soldiers, d.Slot, d.Kind.id, d.Kind.skillid, passives, stats);
        }).ToList();
    }

    /// <summary>The monsters of a formation at a monster level; slots whose id names no monster stay empty.</summary>
    public IReadOnlyList<UnitProfile> Monsters(Config.ZhenXing_Info formation, int level)
    {
        var units = new List<UnitProfile>();
        for (int index = 0; index < formation.monsterIDs.Count && index < UnitProfile.LastSlot; index++)
        {
            if (Tables.getMonsterConfig(formation.monsterIDs[index]) is { } monster)
            {
                units.Add(Monster(monster, index + 1, level));
            }
        }

        return units;
    }

    /// <summary>
    /// The stage's monster level for a 0-based layer index, as the fight preparation shows it; layers past
    /// the end of the list keep its last level.
    /// </summary>
    public static int MonsterLevel(Config.Gate_Info gate, int layerIndex)
    {
        if (gate.monLevs.Count == 0)
        {
            return 1;
        }

        int lastLayerWithLevel = gate.monLevs.Count * LayersPerLevel - 1;
        return gate.GetMonsterLev(Math.Clamp(layerIndex, 0, lastLayerWithLevel));
    }

    private static UnitProfile Monster(Config.Monster_Info monster, int slot, int level)
    {
        var stats = StatBlock.From(new Dictionary<BattleStat, double>
        {
            [BattleStat.Life] = AtLevel(monster.lifes, level),
            [BattleStat.Attack] = AtLevel(monster.attacks, level),
            [BattleStat.Magic] = AtLevel(monster.yuansus, level),
            [BattleStat.Speed] = AtLevel(monster.sudu, level),
            [BattleStat.Armour] = AtLevel(monster.hujia, level),
            [BattleStat.MagicResist] = AtLevel(monster.mokang, level),
            [BattleStat.PhysicalPenetration] = AtLevel(monster.wuchuan, level),
            [BattleStat.MagicPenetration] = AtLevel(monster.mochuan, level),
            [BattleStat.Crit] = monster.crit,
            [BattleStat.Dodge] = monster.dodge,
            [BattleStat.Toughness] = monster.ductile,
        });
        return new UnitProfile(BattleSide.Monsters, slot, monster.id, monster.skillid, monster.beiSkillIDs, stats);
    }

    /// <summary>Value at level 1 plus the increase per level; a missing item counts as 0.</summary>
    private static int AtLevel(IReadOnlyList<int> perLevel, int level) =>
        perLevel.ElementAtOrDefault(0) + (level - 1) * perLevel.ElementAtOrDefault(1);

    /// <summary>A squad's training levels (1 for a race it has none for) and its worn equipment.</summary>
    private sealed class SquadBonuses(Config tables, IReadOnlyDictionary<int, int> raceLevels, List<EquipItem> worn) : IUnitBonusSource
    {
        public int GetRaceLevel(int raceID) => raceLevels.GetValueOrDefault(raceID, 1);

        public float GetEquipAddVal(int attrType) => EquipmentBonus.GetEquipAddVal(tables, worn, attrType);
    }
}
