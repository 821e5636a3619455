using System.Globalization;
using KelpMoa.BalanceTool;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Content;
using KelpMoa.Server.Hosting;
using KelpMoa.Tables;

// dotnet run -c Release --project tools/KelpMoa.BalanceTool -- [fights per cell, default 200] [tuning folder]
// Plays every fight of every stage against the typical squads and prints win rates and average rounds.
// dotnet run -c Release --project tools/KelpMoa.BalanceTool -- power [fights, default 4000] [seed, default 1]
// Plays random squads against the stages' formations and prints how often the higher power total won.
bool power = args.FirstOrDefault() == "power";
string[] numbers = power ? args[1..] : args;
string tuningFolder = !power && args.Length > 1 ? args[1] : GameServer.DefaultTuningFolder;

var content = GameContent.Load(PackagedLayout.DefaultPackagedFolder, tuningFolder);
var battle = new BattleContent(content.Tables, BattleTuning.Load(tuningFolder));
if (power)
{
    int fights = numbers.Length > 0 ? int.Parse(numbers[0], CultureInfo.InvariantCulture) : 4000;
    int seed = numbers.Length > 1 ? int.Parse(numbers[1], CultureInfo.InvariantCulture) : 1;
    PowerCheck.Print(new PowerCheck(content, battle).Play(fights, seed), Console.Out);
    return;
}

int fightsPerCell = numbers.Length > 0 ? int.Parse(numbers[0], CultureInfo.InvariantCulture) : 200;
var engine = new BattleEngine(battle);
var lineups = new Lineups(battle);
var squads = TypicalSquads.All(content);
var soldiers = squads.Select(s => lineups.Soldiers(s.Soldiers, s.RaceLevels, [])).ToList();

Console.WriteLine("| stage | fight | formation | level | " + string.Join(" | ", squads.Select(s => s.Name + " wins | rounds")) + " |");
Console.WriteLine("|---|---|---|---|" + string.Concat(squads.Select(_ => "---|---|")));
foreach (var fight in FightCatalogue.All(content))
{
    // The catalogue lists only formations that have a config, which is what the null-forgiving
    // operator relies on.
    var monsters = lineups.Monsters(content.Tables.getZhenXingConfig(fight.FormationId)!, fight.MonsterLevel);
    // Select is lazy: the fights run when string.Join reads the cells, and a second read would
    // replay them.
    var cells = soldiers.Select((squad, index) =>
    {
        int won = 0;
        int rounds = 0;
        for (int n = 0; n < fightsPerCell; n++)
        {
            // The number depends only on formation, level, squad and repeat, so a rerun passes the
            // same ones: formation 2, level 3, squad 1, repeat 4 gives 2030132.
            var record = engine.Fight((ulong)(fight.FormationId * 1_000_003L + fight.MonsterLevel * 10_007L + index * 101L + n), squad, monsters);
            won += record.Won ? 1 : 0;
            rounds += record.Rounds.Count;
        }

        // Floating-point division keeps the fraction: 900 rounds over 200 fights print as 4.5.
        return string.Create(CultureInfo.InvariantCulture, $"{100.0 * won / fightsPerCell:0}% | {(double)rounds / fightsPerCell:0.0}");
    });
    string kind = fight.CellKind switch { CellKinds.BossFight => "boss", CellKinds.HardFight => "elite", _ => "fight" };
    Console.WriteLine($"| {fight.Stage} | {kind} | {fight.FormationId} | {fight.MonsterLevel} | {string.Join(" | ", cells)} |");
}
