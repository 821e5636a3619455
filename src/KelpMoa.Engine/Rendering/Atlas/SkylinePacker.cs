namespace KelpMoa.Engine.Rendering.Atlas;

/// <summary>
/// Places rectangles on one page (pixels, origin top-left, y down), never rotating them. The page keeps its
/// skyline: the first free row under every column, as segments from left to right. A rectangle goes where
/// its bottom edge ends highest, left first, which keeps mixed sizes (a background, then icons) compact.
/// </summary>
public sealed class SkylinePacker
{
    private readonly List<Segment> _skyline;

    public SkylinePacker(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a page needs a positive size");
        Width = width;
        Height = height;
        _skyline = [new Segment(0, 0, width)];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Finds room for a rectangle and takes it; false (and nothing taken) when the page has none.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Width || height > Height) return false;
        var best = -1;
        var bestBottom = int.MaxValue;
        var bestTop = 0;
        for (var i = 0; i < _skyline.Count && _skyline[i].X + width <= Width; i++)
        {
            var top = TopUnder(i, width);
            if (top + height > Height || top + height >= bestBottom) continue;
            best = i;
            bestBottom = top + height;
            bestTop = top;
        }
        if (best < 0) return false;
        x = _skyline[best].X;
        y = bestTop;
        Raise(best, x, y + height, width);
        return true;
    }

    /// <summary>The first row free under all columns from segment <paramref name="first"/>'s left edge across <paramref name="width"/>.</summary>
    private int TopUnder(int first, int width)
    {
        var right = _skyline[first].X + width;
        var top = 0;
        for (var i = first; i < _skyline.Count && _skyline[i].X < right; i++) top = Math.Max(top, _skyline[i].Top);
        return top;
    }

    /// <summary>Columns x..x+width now end at <paramref name="top"/>: the segments under them are cut away and one takes their place.</summary>
    private void Raise(int index, int x, int top, int width)
    {
        var right = x + width;
        while (index < _skyline.Count && _skyline[index].X < right)
        {
            var covered = _skyline[index];
            if (covered.X + covered.Width > right)
            {
                _skyline[index] = new Segment(right, covered.Top, covered.X + covered.Width - right);
                break;
            }
            _skyline.RemoveAt(index);
        }
        _skyline.Insert(index, new Segment(x, top, width));
        MergeAround(index);
    }

    private void MergeAround(int index)
    {
        if (index + 1 < _skyline.Count && _skyline[index + 1].Top == _skyline[index].Top)
        {
            _skyline[index] = _skyline[index] with { Width = _skyline[index].Width + _skyline[index + 1].Width };
            _skyline.RemoveAt(index + 1);
        }
        if (index > 0 && _skyline[index - 1].Top == _skyline[index].Top)
        {
            _skyline[index - 1] = _skyline[index - 1] with { Width = _skyline[index - 1].Width + _skyline[index].Width };
            _skyline.RemoveAt(index);
        }
    }

    private readonly record struct Segment(int X, int Top, int Width);
}
