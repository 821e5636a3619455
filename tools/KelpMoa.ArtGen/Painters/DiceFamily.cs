using KelpMoa.ArtGen.Svg;

namespace KelpMoa.ArtGen.Painters;

/// <summary>The six die faces (dialogs, the roll result and the small holders inside cell cards).</summary>
public sealed class DiceFamily : IArtFamily
{
    private const int Size = 64;

    public IEnumerable<ArtPiece> Pieces()
    {
        for (var face = 1; face <= 6; face++)
        {
            var pips = face;
            yield return new ArtPiece($"icon_dice/shaizi_{face}", () =>
            {
                var svg = new SvgCanvas(Size, Size);
                Shapes.DieFace(svg, 4, 3, Size - 8, pips);
                return svg.ToSvg();
            });
        }
    }
}
