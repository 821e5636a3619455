/*
 * Gathers the picture families into one list and flattens them into a single sequence of pieces,
 * in the order of the list. A new family appears in the output once it is added there.
 */
using KelpMoa.ArtGen.Painters;

namespace KelpMoa.ArtGen;

/// <summary>Every family of pictures the game ships.</summary>
public static class ArtCatalogue
{
    public static IEnumerable<IArtFamily> Families() =>
    [
        new DiceFamily(),
        new CellIconFamily(),
        new EmblemFamily(),
        new EquipmentFamily(),
        new ItemFamily(),
        new TarotFamily(),
        new SkillBuffFamily(),
        new SceneFamily(),
        new UiKitFamily(),
        new IconFamily(),
        new SoldierFamily(),
        new MonsterFamily(),
    ];

    /// <summary>
    /// The sequence is lazy, so each pass over it asks the families for their pieces again.
    /// </summary>
    public static IEnumerable<ArtPiece> All() => Families().SelectMany(f => f.Pieces());
}
