using KelpMoa.ArtGen.Svg;

namespace KelpMoa.ArtGen.Painters;

/// <summary>The six die faces, large (dialogs, the roll result) and small (inside a cell card).</summary>
public sealed class DiceFamily : IArtFamily
{
    public IEnumerable<ArtPiece> Pieces()
    {
        for (var face = 1; face <= 6; face++)
        {
            var pips = face;
            yield return new ArtPiece($"dice/dice{face}", () => Face(96, pips));
            yield return new ArtPiece($"dice/dice_small{face}", () => Face(40, pips));
        }
    }

    private static string Face(int size, int pips)
    {
        var svg = new SvgCanvas(size, size);
        var margin = size * 0.06;
        Shapes.DieFace(svg, margin, margin, size - 2 * margin, pips);
        return svg.ToSvg();
    }
}
