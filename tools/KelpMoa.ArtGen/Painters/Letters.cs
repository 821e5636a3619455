/*
 * Draws a grade letter as one stroked path, built from lines and quadratic curves placed relative
 * to a centre point. Draw picks the path by letter, scales it from the requested height and adds
 * it to the caller's canvas. Grades lists the letters that Draw accepts, so the two must change
 * together.
 */
using KelpMoa.ArtGen.Svg;

namespace KelpMoa.ArtGen.Painters;

/// <summary>The grade letters drawn as strokes, so pictures need no font.</summary>
public static class Letters
{
    public static IReadOnlyList<char> Grades => ['S', 'A', 'B', 'C', 'D'];

    /// <summary>Draws <paramref name="letter"/> centred on (cx, cy), <paramref name="height"/> tall.</summary>
    public static void Draw(SvgCanvas svg, char letter, double cx, double cy, double height, string colour, double width)
    {
        // Both are half sizes: a height of 50 gives h = 25 and w = 17, so a letter is about 34
        // wide. The stroke adds half its width beyond that.
        var h = height / 2;
        var w = height * 0.34;
        var path = new PathBuilder();
        switch (letter)
        {
            case 'S':
                path.M(cx + w, cy - h * 0.7).Q(cx + w * 0.6, cy - h, cx, cy - h).Q(cx - w, cy - h, cx - w, cy - h * 0.45)
                    .Q(cx - w, cy, cx, cy).Q(cx + w, cy, cx + w, cy + h * 0.5).Q(cx + w, cy + h, cx, cy + h).Q(cx - w * 0.6, cy + h, cx - w, cy + h * 0.7);
                break;
            case 'A':
                // The crossbar lies a quarter of h below the centre, where the legs are 0.625 w
                // from the middle, so its ends at 0.55 w stay between them.
                path.M(cx - w, cy + h).L(cx, cy - h).L(cx + w, cy + h).M(cx - w * 0.55, cy + h * 0.25).L(cx + w * 0.55, cy + h * 0.25);
                break;
            case 'B':
                // The lower bowl reaches out to 1.1 w and the upper one to w, which makes the
                // letter heavier at the bottom.
                path.M(cx - w, cy + h).L(cx - w, cy - h).L(cx + w * 0.2, cy - h).Q(cx + w, cy - h, cx + w, cy - h * 0.5).Q(cx + w, cy, cx + w * 0.1, cy)
                    .L(cx - w, cy).M(cx + w * 0.1, cy).Q(cx + w * 1.1, cy, cx + w * 1.1, cy + h * 0.5).Q(cx + w * 1.1, cy + h, cx + w * 0.2, cy + h).L(cx - w, cy + h);
                break;
            case 'C':
                path.M(cx + w, cy - h * 0.65).Q(cx + w * 0.6, cy - h, cx, cy - h).Q(cx - w * 1.1, cy - h, cx - w * 1.1, cy)
                    .Q(cx - w * 1.1, cy + h, cx, cy + h).Q(cx + w * 0.6, cy + h, cx + w, cy + h * 0.65);
                break;
            case 'D':
                path.M(cx - w, cy - h).L(cx - w, cy + h).L(cx - w * 0.1, cy + h).Q(cx + w * 1.1, cy + h, cx + w * 1.1, cy)
                    .Q(cx + w * 1.1, cy - h, cx - w * 0.1, cy - h).Z();
                break;
            default:
                // Thrown before anything is added to the canvas, so a bad letter leaves the
                // picture as it was.
                throw new ArgumentOutOfRangeException(nameof(letter), letter, "only the grade letters S, A, B, C and D are drawn");
        }

        svg.Path(path, new Paint("none", colour, width));
    }
}
