using System.Globalization;
using System.Text;

namespace KelpMoa.ArtGen.Svg;

/// <summary>Fill and outline of one shape. A null stroke draws no outline.</summary>
public sealed record Paint(string Fill, string? Stroke = null, double StrokeWidth = 0, double Opacity = 1)
{
    public static Paint Solid(string fill) => new(fill);
}

/// <summary>
/// Builds one SVG document. Shapes are given in drawing coordinates; the view box picks the part of the
/// drawing that lands on the picture, which lets several pictures share one drawing (a model and its parts).
/// </summary>
public sealed class SvgCanvas
{
    private readonly StringBuilder _defs = new();
    private readonly StringBuilder _body = new();
    private int _nextId;
    private int _depth = 1;

    public SvgCanvas(int width, int height)
        : this(width, height, new Box(0, 0, width, height))
    {
    }

    public SvgCanvas(int width, int height, Box viewBox)
    {
        Width = width;
        Height = height;
        ViewBox = viewBox;
    }

    public int Width { get; }

    public int Height { get; }

    public Box ViewBox { get; }

    /// <summary>A vertical (or horizontal) two-stop gradient; returns the fill to use.</summary>
    public string LinearGradient(string from, string to, bool horizontal = false)
    {
        var id = "g" + _nextId++;
        var end = horizontal ? "x2=\"1\" y2=\"0\"" : "x2=\"0\" y2=\"1\"";
        _defs.Append($"<linearGradient id=\"{id}\" x1=\"0\" y1=\"0\" {end}>")
            .Append($"<stop offset=\"0\" stop-color=\"{from}\"/><stop offset=\"1\" stop-color=\"{to}\"/>")
            .Append("</linearGradient>");
        return $"url(#{id})";
    }

    /// <summary>A radial gradient from the centre colour outwards; returns the fill to use.</summary>
    public string RadialGradient(string centre, string edge)
    {
        var id = "g" + _nextId++;
        _defs.Append($"<radialGradient id=\"{id}\" cx=\"0.5\" cy=\"0.45\" r=\"0.6\">")
            .Append($"<stop offset=\"0\" stop-color=\"{centre}\"/><stop offset=\"1\" stop-color=\"{edge}\"/>")
            .Append("</radialGradient>");
        return $"url(#{id})";
    }

    public SvgCanvas Rect(double x, double y, double w, double h, double radius, Paint paint)
    {
        return Element($"rect x=\"{N(x)}\" y=\"{N(y)}\" width=\"{N(w)}\" height=\"{N(h)}\" rx=\"{N(radius)}\"", paint);
    }

    public SvgCanvas Circle(double cx, double cy, double r, Paint paint)
    {
        return Element($"circle cx=\"{N(cx)}\" cy=\"{N(cy)}\" r=\"{N(r)}\"", paint);
    }

    public SvgCanvas Ellipse(double cx, double cy, double rx, double ry, Paint paint, double rotateDegrees = 0)
    {
        var rotate = rotateDegrees == 0 ? "" : $" transform=\"rotate({N(rotateDegrees)} {N(cx)} {N(cy)})\"";
        return Element($"ellipse cx=\"{N(cx)}\" cy=\"{N(cy)}\" rx=\"{N(rx)}\" ry=\"{N(ry)}\"{rotate}", paint);
    }

    public SvgCanvas Path(string data, Paint paint)
    {
        return Element($"path d=\"{data}\"", paint);
    }

    public SvgCanvas Polygon(Paint paint, params (double X, double Y)[] points)
    {
        var list = string.Join(" ", points.Select(p => N(p.X) + "," + N(p.Y)));
        return Element($"polygon points=\"{list}\"", paint);
    }

    /// <summary>A stroked line with round caps (whiskers, strings, sparkles).</summary>
    public SvgCanvas Line(double x1, double y1, double x2, double y2, string colour, double width)
    {
        Indent().Append($"<line x1=\"{N(x1)}\" y1=\"{N(y1)}\" x2=\"{N(x2)}\" y2=\"{N(y2)}\" stroke=\"{colour}\" ")
            .Append($"stroke-width=\"{N(width)}\" stroke-linecap=\"round\"/>\n");
        return this;
    }

    /// <summary>Shapes drawn inside <paramref name="body"/> share the transform (translate, rotate, scale).</summary>
    public SvgCanvas Group(string transform, Action<SvgCanvas> body, double opacity = 1)
    {
        var alpha = opacity < 1 ? $" opacity=\"{N(opacity)}\"" : "";
        Indent().Append($"<g transform=\"{transform}\"{alpha}>\n");
        _depth++;
        body(this);
        _depth--;
        Indent().Append("</g>\n");
        return this;
    }

    public string ToSvg()
    {
        var text = new StringBuilder();
        text.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" ")
            .Append($"width=\"{Width}\" height=\"{Height}\" ")
            .Append($"viewBox=\"{N(ViewBox.X)} {N(ViewBox.Y)} {N(ViewBox.Width)} {N(ViewBox.Height)}\">\n");
        if (_defs.Length > 0)
        {
            text.Append("  <defs>").Append(_defs).Append("</defs>\n");
        }

        return text.Append(_body).Append("</svg>\n").ToString();
    }

    /// <summary>Numbers in SVG text: invariant culture, at most two decimals.</summary>
    public static string N(double value) => Math.Round(value, 2).ToString(CultureInfo.InvariantCulture);

    private SvgCanvas Element(string head, Paint paint)
    {
        Indent().Append('<').Append(head).Append($" fill=\"{paint.Fill}\"");
        if (paint.Stroke is not null)
        {
            _body.Append($" stroke=\"{paint.Stroke}\" stroke-width=\"{N(paint.StrokeWidth)}\" stroke-linejoin=\"round\" stroke-linecap=\"round\"");
        }

        if (paint.Opacity < 1)
        {
            _body.Append($" opacity=\"{N(paint.Opacity)}\"");
        }

        _body.Append("/>\n");
        return this;
    }

    private StringBuilder Indent() => _body.Append(' ', _depth * 2);
}

/// <summary>An axis-aligned rectangle in drawing coordinates.</summary>
public readonly record struct Box(double X, double Y, double Width, double Height);
