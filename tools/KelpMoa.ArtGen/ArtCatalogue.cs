using KelpMoa.ArtGen.Painters;

namespace KelpMoa.ArtGen;

/// <summary>Every family of pictures the game ships.</summary>
public static class ArtCatalogue
{
    public static IEnumerable<IArtFamily> Families() =>
    [
        new IconFamily(),
        new DiceFamily(),
        new CellIconFamily(),
        new SoldierFamily(),
        new MonsterFamily(),
        new EmblemFamily(),
        new EquipmentFamily(),
    ];

    public static IEnumerable<ArtPiece> All() => Families().SelectMany(f => f.Pieces());
}
