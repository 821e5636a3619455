using System.Numerics;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Engine.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A sprite stretched over the rectangle (or plain colour without a sprite): simple, 9-sliced by the
/// sprite's borders, or filled to <see cref="FillAmount"/> for bars.
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private float _fillAmount = 1f;
    private FillMethod _fillMethod;
    private bool _fillFromEnd;

    public Sprite? Sprite
    {
        get => _sprite;
        set => SetAndDirty(ref _sprite, value);
    }

    public ImageType Type
    {
        get => _type;
        set { _type = value; SetVerticesDirty(); }
    }

    /// <summary>0..1 share of the image shown when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set { _fillAmount = Math.Clamp(value, 0f, 1f); SetVerticesDirty(); }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set { _fillMethod = value; SetVerticesDirty(); }
    }

    /// <summary>Fill from the right (horizontal) or top (vertical) instead of the left or bottom.</summary>
    public bool FillFromEnd
    {
        get => _fillFromEnd;
        set { _fillFromEnd = value; SetVerticesDirty(); }
    }

    protected override Texture? MainTexture => _sprite?.Texture;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        Rect.SizeDelta = new Vector2(_sprite.Width, _sprite.Height);
        Rect.AnchorMax = Rect.AnchorMin;
    }

    protected override void OnPopulateMesh(VertexHelper vh, Rect rect)
    {
        switch (_type)
        {
            case ImageType.Sliced when _sprite is { Border.IsEmpty: false }:
                AddSliced(vh, rect, _sprite);
                break;
            case ImageType.Filled:
                AddFilled(vh, rect);
                break;
            default:
                AddPiece(vh, rect, new Rect(0, 0, 1, 1));
                break;
        }
    }

    private void AddFilled(VertexHelper vh, Rect rect)
    {
        if (_fillAmount <= 0f) return;
        var f = _fillAmount;
        Rect part, share;
        if (_fillMethod == FillMethod.Horizontal)
        {
            var x = _fillFromEnd ? 1f - f : 0f;
            part = new Rect(rect.X + rect.Width * x, rect.Y, rect.Width * f, rect.Height);
            share = new Rect(x, 0, f, 1);
        }
        else
        {
            var y = _fillFromEnd ? 1f - f : 0f;
            part = new Rect(rect.X, rect.Y + rect.Height * y, rect.Width, rect.Height * f);
            share = new Rect(0, y, 1, f);
        }
        AddPiece(vh, part, share);
    }

    /// <summary>Nine pieces: corners keep the border size, edges stretch one way, the centre both ways.</summary>
    private void AddSliced(VertexHelper vh, Rect rect, Sprite sprite)
    {
        var b = sprite.Border;
        // Borders shrink together when the rectangle is smaller than they are.
        var sx = Math.Min(1f, rect.Width / Math.Max(1e-3f, b.Left + b.Right));
        var sy = Math.Min(1f, rect.Height / Math.Max(1e-3f, b.Bottom + b.Top));
        float[] xs = [rect.XMin, rect.XMin + b.Left * sx, rect.XMax - b.Right * sx, rect.XMax];
        float[] ys = [rect.YMin, rect.YMin + b.Bottom * sy, rect.YMax - b.Top * sy, rect.YMax];
        float[] us = [0, b.Left / sprite.Width, 1 - b.Right / sprite.Width, 1];
        float[] vs = [0, b.Bottom / sprite.Height, 1 - b.Top / sprite.Height, 1];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var piece = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                if (piece.Width <= 0 || piece.Height <= 0) continue;
                AddPiece(vh, piece, new Rect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]));
            }
    }

    /// <summary>Adds a quad over <paramref name="piece"/> showing <paramref name="share"/> of the sprite (0..1, y up).</summary>
    private void AddPiece(VertexHelper vh, Rect piece, Rect share)
    {
        var color = VertexColor;
        Vector2 Uv(float u, float v) => _sprite is null
            ? new Vector2(u, 1 - v)
            : _sprite.Uv(u * _sprite.Width, (1 - v) * _sprite.Height);
        vh.AddQuad(
            Vertex(piece.XMin, piece.YMin, Uv(share.XMin, share.YMin), color),
            Vertex(piece.XMin, piece.YMax, Uv(share.XMin, share.YMax), color),
            Vertex(piece.XMax, piece.YMax, Uv(share.XMax, share.YMax), color),
            Vertex(piece.XMax, piece.YMin, Uv(share.XMax, share.YMin), color));
    }
}
