using KelpMoa.ArtGen.Svg;
using static KelpMoa.ArtGen.Painters.Shapes;

namespace KelpMoa.ArtGen.Painters;

/// <summary>
/// Monsters: each kind has its own silhouette and colour, drawn facing left (towards the soldiers) in a
/// 256 x 256 model space as separate parts. Slot names come from one small set (see <see cref="Slots"/>).
/// </summary>
public sealed class MonsterFamily : IArtFamily
{
    public const int ModelSize = 256;
    public const string Folder = "models/monster";

    public static IReadOnlyList<ModelDesign> Designs { get; } = MonsterDesigns.All();

    public IEnumerable<ArtPiece> Pieces()
    {
        foreach (var design in Designs)
        {
            foreach (var piece in design.PartPieces())
            {
                yield return piece;
            }

            yield return new ArtPiece($"{Folder}/full/{design.Name}", () => design.WholeSvg(ModelSize));
        }

        yield return new ArtPiece($"{Folder}/rig", () => RigJson.Write(ModelSize,
            Designs.Select(d => (d.Name, d.SlotOrder)), Designs.SelectMany(d => d.Rig())), ".json");
    }

    /// <summary>Slot names of the monster skeletons; a kind uses the ones its body has.</summary>
    public static class Slots
    {
        public const string Body = "body";
        public const string Head = "head";
        public const string ArmBack = "arm_back";
        public const string ArmFront = "arm_front";
        public const string LegBack = "leg_back";
        public const string LegFront = "leg_front";
        public const string WingBack = "wing_back";
        public const string WingFront = "wing_front";
        public const string Tail = "tail";
        public const string Weapon = "weapon";
        public const string Hat = "hat";
    }
}
