/*
 * Builds SVG path text one command at a time: each command method formats its numbers with
 * SvgCanvas.N and hands the text to Add, which appends to one shared buffer and returns the same
 * builder for chaining. The implicit conversion lets a builder stand where a string is expected,
 * as in SvgCanvas.Path.
 */
using System.Text;
using static KelpMoa.ArtGen.Svg.SvgCanvas;

namespace KelpMoa.ArtGen.Svg;

/// <summary>Path data written with invariant number formatting.</summary>
public sealed class PathBuilder
{
    private readonly StringBuilder _data = new();

    public PathBuilder M(double x, double y) => Add($"M{N(x)} {N(y)}");

    public PathBuilder L(double x, double y) => Add($"L{N(x)} {N(y)}");

    public PathBuilder Q(double cx, double cy, double x, double y) => Add($"Q{N(cx)} {N(cy)} {N(x)} {N(y)}");

    public PathBuilder C(double c1x, double c1y, double c2x, double c2y, double x, double y)
        => Add($"C{N(c1x)} {N(c1y)} {N(c2x)} {N(c2y)} {N(x)} {N(y)}");

    /// <summary>
    /// The axis rotation is fixed at 0, so A(5, 5, false, true, 10, 0) writes "A5 5 0 0 1 10 0".
    /// </summary>
    public PathBuilder A(double rx, double ry, bool largeArc, bool sweep, double x, double y)
        => Add($"A{N(rx)} {N(ry)} 0 {(largeArc ? 1 : 0)} {(sweep ? 1 : 0)} {N(x)} {N(y)}");

    public PathBuilder Z() => Add("Z");

    public override string ToString() => _data.ToString().TrimEnd();

    public static implicit operator string(PathBuilder path) => path.ToString();

    private PathBuilder Add(string command)
    {
        _data.Append(command).Append(' ');
        return this;
    }
}
