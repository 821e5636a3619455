using System.Runtime.CompilerServices;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Engine.Desktop.Rendering;

/// <summary>
/// Takes down one frame's drawing instead of drawing it, so the host can tell whether it would draw
/// exactly what the window already shows, and otherwise plays it to the real renderer. A still screen
/// then costs a walk of the scene instead of a redraw (which is most of a core on software OpenGL). Its
/// per-quad work is compiled fully on first use, as the scene walk's is.
/// </summary>
internal sealed class FrameRecorder : IRenderer
{
    private Frame _current = new();
    private Frame _shown = new();

    /// <summary>Whether the frame taken down last is the one that was played last.</summary>
    public bool SameAsShown => _current.SameAs(_shown);

    public void Begin(int windowWidth, int windowHeight, Color clearColor) => _current.Start(windowWidth, windowHeight, clearColor);

    public void DrawQuad(in Quad quad) => _current.Add(quad);

    public void DrawText(in TextRun run) => _current.Add(run);

    public void End()
    {
    }

    /// <summary>Draws the frame taken down last and remembers it as the one on screen.</summary>
    public void PlayTo(IRenderer renderer)
    {
        _current.PlayTo(renderer);
        (_shown, _current) = (_current, _shown);
    }

    /// <summary>Forgets what is on screen, so the next frame is drawn whatever it holds (the window changed).</summary>
    public void ForgetShown() => _shown.Clear();

    /// <summary>One frame in drawing order: quads and text runs in one sequence, each entry pointing into its list.</summary>
    private sealed class Frame
    {
        private readonly List<Quad> _quads = [];
        private readonly List<TextRun> _texts = [];
        private readonly List<int> _order = [];
        private (int Width, int Height, Color Clear)? _begin;

        public void Start(int width, int height, Color clear)
        {
            Clear();
            _begin = (width, height, clear);
        }

        public void Clear()
        {
            _quads.Clear();
            _texts.Clear();
            _order.Clear();
            _begin = null;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Add(in Quad quad)
        {
            _order.Add(_quads.Count);
            _quads.Add(quad);
        }

        // Text entries are stored as negative indices, so one list keeps the order of both kinds.
        public void Add(in TextRun run)
        {
            _order.Add(~_texts.Count);
            _texts.Add(run);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void PlayTo(IRenderer renderer)
        {
            if (_begin is not { } begin) return;
            renderer.Begin(begin.Width, begin.Height, begin.Clear);
            foreach (int entry in _order)
            {
                if (entry >= 0) renderer.DrawQuad(_quads[entry]);
                else renderer.DrawText(_texts[~entry]);
            }
            renderer.End();
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool SameAs(Frame other)
        {
            if (_begin is null || _begin != other._begin || _quads.Count != other._quads.Count || _texts.Count != other._texts.Count)
                return false;
            for (int i = 0; i < _order.Count; i++)
                if (_order[i] != other._order[i]) return false;
            for (int i = 0; i < _quads.Count; i++)
                if (!Same(_quads[i], other._quads[i])) return false;
            for (int i = 0; i < _texts.Count; i++)
                if (!TextRunComparer.Same(_texts[i], other._texts[i])) return false;
            return true;
        }

        private static bool Same(in Quad a, in Quad b) =>
            ReferenceEquals(a.Texture, b.Texture)
            && a.TopLeft == b.TopLeft && a.TopRight == b.TopRight && a.BottomRight == b.BottomRight && a.BottomLeft == b.BottomLeft
            && a.UvTopLeft == b.UvTopLeft && a.UvTopRight == b.UvTopRight && a.UvBottomRight == b.UvBottomRight && a.UvBottomLeft == b.UvBottomLeft
            && a.Color == b.Color && a.Clip == b.Clip;

    }
}
