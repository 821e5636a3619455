using System.Numerics;
using System.Runtime.CompilerServices;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Engine.UI;

/// <summary>
/// Base of everything drawn on the canvas. A graphic builds its mesh in its rectangle's local space, lets
/// the <see cref="IMeshModifier"/> components of its object alter it, and keeps it until something changes.
/// With <see cref="RaycastTarget"/> it takes part in hit testing: it catches the pointer, and what lies
/// under it gets nothing.
/// </summary>
public abstract class Graphic : Component
{
    protected internal override bool NeedsRectTransform => true;

    private VertexHelper _mesh = new();
    private readonly List<IMeshModifier> _modifiers = [];
    private Color _color = Color.White;
    private Color _tint = Color.White;
    private bool _dirty = true;
    private Rect _builtRect;
    private int _meshVersion;
    private KeptQuads? _kept;

    public Color Color
    {
        get => _color;
        set => SetAndDirty(ref _color, value);
    }

    /// <summary>Shortcut to the colour's alpha (fades).</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color with { A = value };
    }

    /// <summary>State colour multiplied in by a selectable (pressed, disabled).</summary>
    internal Color Tint
    {
        get => _tint;
        set => SetAndDirty(ref _tint, value);
    }

    public bool RaycastTarget { get; set; } = true;

    public Material? Material { get; set; }

    /// <summary>The canvas this graphic is drawn on, if any.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    public RectTransform Rect => RectTransform ?? throw new InvalidOperationException($"{GameObject} has a graphic but no rect transform.");

    /// <summary>Marks the mesh for rebuilding before it is next drawn.</summary>
    public void SetVerticesDirty() => _dirty = true;

    /// <summary>Sets a field the mesh is built from, rebuilding the mesh only when the value changes.</summary>
    protected void SetAndDirty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }

    /// <summary>Builds the mesh for <paramref name="rect"/> (local space, pivot at the origin).</summary>
    protected abstract void OnPopulateMesh(VertexHelper vh, Rect rect);

    /// <summary>The colour vertices get: the graphic's colour times the selectable state tint.</summary>
    protected Color VertexColor => _color * _tint;

    /// <summary>The current mesh, rebuilt (and passed through the modifiers) when dirty or resized.</summary>
    public VertexHelper GetMesh() => GetMesh(Rect.Rect);

    /// <summary>The current mesh for a rectangle already worked out (the render walk's).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private protected VertexHelper GetMesh(Rect rect)
    {
        if (!_dirty && rect == _builtRect) return _mesh;
        _dirty = false;
        _builtRect = rect;
        _meshVersion++;
        _mesh.Clear();
        OnPopulateMesh(_mesh, rect);
        _modifiers.Clear();
        foreach (var c in GameObject.Components)
            if (c is IMeshModifier modifier && c.Enabled && !c.IsDestroyed) _modifiers.Add(modifier);
        foreach (var modifier in _modifiers) modifier.ModifyMesh(_mesh);
        return _mesh;
    }

    /// <summary>Texture the mesh samples; null draws plain colour.</summary>
    protected virtual Texture? MainTexture => null;

    /// <summary>Emits the mesh; graphics that draw otherwise (text) override this.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected internal virtual void Draw(DrawContext ctx)
    {
        var mesh = GetMesh(Rect.PlacedRect);
        var texture = MainTexture;
        var from = ctx.DrawnFrom(Transform.PlacedStamp, _meshVersion, texture);
        var kept = _kept ??= new KeptQuads();
        if (kept.Replay(ctx, from)) return;
        kept.Start(ctx, from);
        if (mesh.IsStream)
        {
            // Triangle pairs a b c, c d a back into quads.
            var stream = mesh.Stream;
            for (var i = 0; i + 5 < stream.Length; i += 6)
                ctx.EmitQuad(texture, stream[i], stream[i + 1], stream[i + 2], stream[i + 4]);
        }
        else
        {
            var quads = mesh.Quads;
            for (var i = 0; i + 3 < quads.Length; i += 4)
                ctx.EmitQuad(texture, quads[i], quads[i + 1], quads[i + 2], quads[i + 3]);
        }
        KeptQuads.Stop(ctx);
    }

    /// <summary>The version of the mesh, moved on each time it is rebuilt.</summary>
    private protected int MeshVersion => _meshVersion;

    /// <summary>Whether a screen point hits this graphic (its rectangle, unless a raycast filter on the object says no).</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (!RaycastTarget || !Rect.ContainsWorldPoint(screenPoint)) return false;
        foreach (var c in GameObject.Components)
            if (c is ICanvasRaycastFilter filter && c.Enabled && !filter.IsRaycastLocationValid(screenPoint)) return false;
        return true;
    }

    protected static UIVertex Vertex(float x, float y, Vector2 uv, Color color) =>
        new() { Position = new Vector3(x, y, 0), Uv0 = uv, Color = color };

    protected internal override void OnCloned()
    {
        _mesh = new VertexHelper();
        _dirty = true;
        _kept = null;
    }
}
