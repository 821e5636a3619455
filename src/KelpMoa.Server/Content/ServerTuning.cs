using System.Globalization;
using System.Xml.Linq;

namespace KelpMoa.Server.Content;

/// <summary>
/// The server's own numbers, kept beside the content tables so they can be tuned without code:
/// what a new role starts with, how a run starts, which layers make up each stage, what the
/// equipment box gives for each dice point and what decomposing is worth.
/// </summary>
public sealed record ServerTuning
{
    public const string FileName = "tuning.xml";

    public required NewRoleTuning NewRole { get; init; }
    public required RunTuning Run { get; init; }
    public required int RankingSize { get; init; }

    /// <summary>Layer position n of stage s is layer s * LayerIdStep + n unless the stage has pools.</summary>
    public required int LayerIdStep { get; init; }

    /// <summary>Stages listed with one pool of layer ids per layer position; a pool of one is a fixed layer.</summary>
    public required IReadOnlyDictionary<int, IReadOnlyList<IReadOnlyList<int>>> StageLayerPools { get; init; }

    /// <summary>Per dice point 1-6, the weights of qualities 1-5 the box draws from.</summary>
    public required IReadOnlyDictionary<int, IReadOnlyList<int>> BoxQualityWeights { get; init; }

    /// <summary>Box experience gained by decomposing an item, per quality.</summary>
    public required IReadOnlyDictionary<int, int> DecomposeExp { get; init; }

    public static ServerTuning Load(string folder) => Parse(XDocument.Load(Path.Combine(folder, FileName)));

    public static ServerTuning Parse(XDocument document)
    {
        var root = document.Root ?? throw new FormatException("tuning file has no root element");
        var newRole = Required(root, "newRole");
        var run = Required(root, "run");
        return new ServerTuning
        {
            NewRole = new NewRoleTuning(
                Int(newRole, "gold"),
                Int(newRole, "equipBoxes"),
                Int(newRole, "deployLimit"),
                (ushort)Int(newRole, "headId"),
                Text(newRole, "namePrefix"),
                List(Text(newRole, "soldierRaces"))),
            Run = new RunTuning(Int(run, "morale"), Int(run, "remoteDice")),
            RankingSize = Int(Required(root, "ranking"), "size"),
            LayerIdStep = Int(Required(root, "stages"), "layerIdStep"),
            StageLayerPools = Required(root, "stages").Elements("stage").ToDictionary(
                stage => Int(stage, "id"),
                stage => (IReadOnlyList<IReadOnlyList<int>>)Text(stage, "layers").Split(',').Select(List).ToList()),
            BoxQualityWeights = Required(root, "equipBox").Elements("point").ToDictionary(
                point => Int(point, "value"),
                point => List(Text(point, "qualityWeights"))),
            DecomposeExp = Required(root, "decompose").Elements("quality").ToDictionary(
                quality => Int(quality, "value"),
                quality => Int(quality, "exp")),
        };
    }

    private static XElement Required(XElement parent, string name) =>
        parent.Element(name) ?? throw new FormatException("tuning file lacks <" + name + ">");

    private static string Text(XElement element, string attribute) =>
        element.Attribute(attribute)?.Value ?? throw new FormatException("<" + element.Name + "> lacks " + attribute);

    private static int Int(XElement element, string attribute) =>
        int.Parse(Text(element, attribute), NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static IReadOnlyList<int> List(string text) =>
        text.Split('|').Select(item => int.Parse(item, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToList();
}

public sealed record NewRoleTuning(int Gold, int EquipBoxes, int DeployLimit, ushort HeadId, string NamePrefix, IReadOnlyList<int> SoldierRaces);

public sealed record RunTuning(int Morale, int RemoteDice);
