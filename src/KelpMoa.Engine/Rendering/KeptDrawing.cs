using System.Runtime.CompilerServices;

namespace KelpMoa.Engine.Rendering;

/// <summary>
/// Everything a canvas graphic's window-pixel drawing is made from: the placed matrix (by its stamp), the
/// mesh (by its version), what it is drawn with (texture or material), and the inherited alpha, clip and
/// window height. While it stays equal, last frame's drawing is still right and is handed over as it stands.
/// </summary>
internal readonly record struct DrawnFrom(long PlacedStamp, int MeshVersion, object? DrawnWith, float Alpha, Rect? Clip, int WindowHeight)
{
    // Field by field, as the generated equality goes through a comparer per field on every graphic of every frame.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Matches(in DrawnFrom other) =>
        PlacedStamp == other.PlacedStamp && MeshVersion == other.MeshVersion && ReferenceEquals(DrawnWith, other.DrawnWith) &&
        Alpha.Equals(other.Alpha) && WindowHeight == other.WindowHeight && SameClip(Clip, other.Clip);

    private static bool SameClip(Rect? a, Rect? b) =>
        a is { } x ? b is { } y && x.X.Equals(y.X) && x.Y.Equals(y.Y) && x.Width.Equals(y.Width) && x.Height.Equals(y.Height) : b is null;
}

/// <summary>The quads a graphic emitted last frame, kept with what they were made from.</summary>
internal sealed class KeptQuads
{
    private readonly List<Quad> _quads = [];
    private DrawnFrom _from;
    private bool _any;

    /// <summary>Emits the kept quads and returns true when they were made from <paramref name="from"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Replay(DrawContext ctx, in DrawnFrom from)
    {
        if (!_any || !_from.Matches(from)) return false;
        foreach (ref readonly var quad in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_quads)) ctx.Renderer.DrawQuad(quad);
        return true;
    }

    /// <summary>Forgets the kept quads; the ones emitted until <see cref="Stop"/> are kept, made from <paramref name="from"/>.</summary>
    public void Start(DrawContext ctx, in DrawnFrom from)
    {
        _quads.Clear();
        _from = from;
        _any = true;
        ctx.Keeping = _quads;
    }

    public static void Stop(DrawContext ctx) => ctx.Keeping = null;
}
