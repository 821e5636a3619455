using System.Globalization;
using KelpMoa.Rules;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Content;
using KelpMoa.Tables;

namespace KelpMoa.BalanceTool;

/// <summary>
/// Whether the two totals the fight preparation shows predict the fight: random squads (1 to 20 soldiers
/// of tiers 1 to 3, races trained to a random level) meet the stages' formations at their monster level,
/// each pair once with its own seed, and the fights are counted by how far apart the totals were.
/// </summary>
public sealed class PowerCheck(GameContent content, BattleContent battle)
{
    /// <summary>Totals further apart than this share count as a clear prediction.</summary>
    public const double ClearGap = 1.2;

    private const int MaxSquad = 20;
    private const int MaxTrainingLevel = 25;

    private static readonly (double From, double To)[] _bands = [(1, 1.2), (1.2, 1.5), (1.5, 2), (2, 4), (4, double.PositiveInfinity)];

    private readonly BattleEngine _engine = new(battle);
    private readonly Lineups _lineups = new(battle);
    private readonly IReadOnlyList<StageFight> _fights = FightCatalogue.All(content);

    /// <summary>A fight's two totals and its outcome.</summary>
    public readonly record struct Sample(int SquadTotal, int EnemyTotal, bool Won)
    {
        public double Gap => (double)Math.Max(SquadTotal, EnemyTotal) / Math.Max(1, Math.Min(SquadTotal, EnemyTotal));

        public bool HigherWon => SquadTotal > EnemyTotal ? Won : !Won;
    }

    public IReadOnlyList<Sample> Play(int fights, int seed)
    {
        var random = new Random(seed);
        var samples = new List<Sample>(fights);
        for (int n = 0; n < fights; n++)
        {
            var fight = _fights[random.Next(_fights.Count)];
            var squad = RandomSquad(random);
            var levels = content.RaceIds.ToDictionary(id => id, _ => random.Next(1, MaxTrainingLevel + 1));
            var formation = content.Tables.getZhenXingConfig(fight.FormationId)!;
            var record = _engine.Fight(
                (ulong)random.NextInt64(), _lineups.Soldiers(squad, levels, []), _lineups.Monsters(formation, fight.MonsterLevel));
            samples.Add(new Sample(SquadTotal(squad, levels), EnemyTotal(formation, fight.MonsterLevel), record.Won));
        }

        return samples;
    }

    /// <summary>The share of fights with clearly different totals that the higher total won.</summary>
    public static double ClearRate(IReadOnlyList<Sample> samples)
    {
        var clear = samples.Where(s => s.Gap > ClearGap).ToList();
        return clear.Count == 0 ? 0 : (double)clear.Count(s => s.HigherWon) / clear.Count;
    }

    public static void Print(IReadOnlyList<Sample> samples, TextWriter output)
    {
        output.WriteLine("| totals apart | fights | higher total won | soldiers won |");
        output.WriteLine("|---|---|---|---|");
        foreach (var (from, to) in _bands)
        {
            var band = samples.Where(s => s.Gap >= from && s.Gap < to).ToList();
            string upper = double.IsPositiveInfinity(to) ? "" : string.Create(CultureInfo.InvariantCulture, $"{to:0.0}");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| ×{from:0.0}–{upper} | {band.Count} | {Rate(band, s => s.HigherWon)} | {Rate(band, s => s.Won)} |"));
        }

        int clear = samples.Count(s => s.Gap > ClearGap);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"higher total won {ClearRate(samples):P1} of the {clear} fights (of {samples.Count}) whose totals differ by more than {ClearGap - 1:P0}"));
    }

    private static string Rate(List<Sample> band, Func<Sample, bool> counted) =>
        band.Count == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{100.0 * band.Count(counted) / band.Count:0.0} %");

    private List<DeployedSoldier> RandomSquad(Random random)
    {
        var trees = content.RaceIds.Select(id => content.Tables.getZupuConfig(id)!).ToList();
        var kinds = Enumerable.Range(0, random.Next(1, MaxSquad + 1)).Select(_ =>
        {
            var tree = trees[random.Next(trees.Count)];
            return random.Next(3) switch
            {
                0 => tree.nOneSodierID,
                1 => tree.nTwoSodierIDs[random.Next(tree.nTwoSodierIDs.Count)],
                _ => Pick(random, tree.nThreeSodierIDs.SelectMany(g => g).ToList()),
            };
        });
        return TypicalSquads.Place(content.Tables, kinds);
    }

    private static int Pick(Random random, List<int> kinds) => kinds[random.Next(kinds.Count)];

    /// <summary>The squad's total as the client adds it up: each kind's share with the bonds the squad reaches.</summary>
    private int SquadTotal(List<DeployedSoldier> squad, Dictionary<int, int> levels)
    {
        var tables = content.Tables;
        var kinds = squad.Select(d => tables.getShibingConfig(d.Kind)!).ToList();
        var counts = kinds.SelectMany(k => new[] { Bonds.KeysOf(k).Profession, Bonds.KeysOf(k).Race })
            .GroupBy(key => key).ToDictionary(g => g.Key, g => g.Count());
        var attributes = new SoldierAttributes(tables, new RoleBonuses(tables, levels, []));
        return kinds.Sum(k => attributes.GetFormationZhanLi(k, key => Bonds.Value(tables, key, counts.GetValueOrDefault(key))));
    }

    private int EnemyTotal(Config.ZhenXing_Info formation, int level) =>
        formation.monsterIDs.Select(id => content.Tables.getMonsterConfig(id)).OfType<Config.Monster_Info>().Sum(m => m.GetZhanLi(level));
}
