using KelpMoa.Protocol;
using KelpMoa.Server.Content;
using KelpMoa.Tables;

namespace KelpMoa.Server.Game;

/// <summary>
/// The odds message, from the same rules the server draws and checks with: the equipment box's found
/// qualities per face and each bargaining shop's discount per face. Content and tuning stay as loaded
/// while the server runs, so one message serves every entry into the game.
/// </summary>
public static class PublishedOdds
{
    public static S2CD_Published_Odds Build(GameContent content, EquipmentBox box) => new()
    {
        boxFaces = Enumerable.Range(1, BargainRule.Faces)
            .Select(face => new tagBoxFaceOdds { face = face, qualityWeights = [.. box.FoundQualityWeights(face)] })
            .ToList(),
        bargainShops = content.Cells
            .Where(cell => cell.typeID == CellKinds.PointShop)
            .Select(cell => new tagShopFaceDiscounts { cellID = cell.id, facePercents = [.. BargainRule.PercentPerFace(content.Tables, cell)] })
            .ToList(),
    };
}
