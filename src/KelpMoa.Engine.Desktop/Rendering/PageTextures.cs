using System.Runtime.InteropServices;
using FontStashSharp;
using KelpMoa.Engine.Rendering.Atlas;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;
using EngineTexture = KelpMoa.Engine.Rendering.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace KelpMoa.Engine.Desktop.Rendering;

/// <summary>
/// The GPU side of <see cref="AtlasPages"/>: one texture per page. A picture is decoded the first time it is
/// drawn and copied, with its bleed ring, into its place, which later textures of the same picture share; the
/// font rasterises its glyphs into blocks on the same pages. A picture larger than a page gets a texture of its own.
/// </summary>
internal sealed class PageTextures : IDisposable
{
    /// <summary>Marks a texture whose PNG could not be decoded, so it is reported once and then skipped.</summary>
    private static readonly object _undecodable = new();

    private readonly GraphicsDevice _device;
    private readonly AtlasPages _layout;
    private readonly List<Texture2D> _pages = [];
    private readonly List<Texture2D> _ownTextures = [];

    // Places by picture, so reopening a bundle does not place its pictures again on new pages.
    private readonly Dictionary<UInt128, PlacedTexture> _placedByContent = [];

    public PageTextures(GraphicsDevice device, int pageSize = AtlasPages.DefaultPageSize)
    {
        _device = device;
        _layout = new AtlasPages(pageSize);
        OpenNewPages();
    }

    /// <summary>Where plain-coloured quads sample, on any page.</summary>
    public System.Numerics.Vector2 WhiteUv => _layout.WhiteUv;

    public int PageCount => _pages.Count;

    /// <summary>The page texture a plain quad should use: the one bound, when that is a page, so the batch goes on.</summary>
    public Texture2D PageForPlainQuad(Texture2D? bound) => bound is not null && ReferenceEquals(bound.Tag, this) ? bound : _pages[0];

    /// <summary>Where a picture is drawn from, placing and uploading it on first use; null when its PNG cannot be decoded.</summary>
    public PlacedTexture? Get(EngineTexture texture)
    {
        if (texture.BackendTexture is PlacedTexture placed && ReferenceEquals(placed.Owner, this)) return placed;
        if (ReferenceEquals(texture.BackendTexture, _undecodable)) return null;
        if (_placedByContent.TryGetValue(texture.ContentKey, out var same))
        {
            texture.BackendTexture = same;
            return same;
        }
        try
        {
            placed = Upload(texture);
            texture.BackendTexture = placed;
            _placedByContent[texture.ContentKey] = placed;
            return placed;
        }
        catch (Exception ex) // a damaged picture must not stop the game; it stays invisible
        {
            Log.Error($"Picture \"{texture.Name}\" cannot be decoded ({ex.Message}); it is not drawn.");
            texture.BackendTexture = _undecodable;
            return null;
        }
    }

    /// <summary>A new block of glyphs for the font, on the newest page.</summary>
    public FontAtlas NextGlyphBlock()
    {
        var block = _layout.PlaceGlyphBlock();
        OpenNewPages();
        return GlyphBlock.Over(_pages[block.Page], block);
    }

    public void Dispose()
    {
        foreach (var texture in _pages.Concat(_ownTextures)) texture.Dispose();
        _pages.Clear();
        _ownTextures.Clear();
        _placedByContent.Clear();
    }

    // Decoded on the CPU: a texture made only to read its pixels back would leave GL's binding behind
    // MonoGame's back, and pixels decoded by the same PNG reader MonoGame uses are the same pixels.
    private PlacedTexture Upload(EngineTexture texture)
    {
        var image = ImageResult.FromMemory(texture.PngBytes, ColorComponents.RedGreenBlueAlpha);
        PremultiplyAlpha(image.Data);
        if (_layout.Place(image.Width, image.Height) is not { } slot)
        {
            var own = new Texture2D(_device, image.Width, image.Height) { Name = texture.Name };
            own.SetData(image.Data);
            _ownTextures.Add(own);
            return new PlacedTexture(this, own, null);
        }

        var padding = _layout.Padding;
        var ringed = Bleed.Extrude<uint>(MemoryMarshal.Cast<byte, uint>(image.Data), image.Width, image.Height, padding);
        OpenNewPages();
        var page = _pages[slot.Page];
        page.SetData(0, new Rectangle(slot.X - padding, slot.Y - padding, slot.Width + 2 * padding, slot.Height + 2 * padding), ringed, 0, ringed.Length);
        return new PlacedTexture(this, page, slot);
    }

    /// <summary>Creates the textures of pages the layout opened since last time, each with its white patch.</summary>
    private void OpenNewPages()
    {
        while (_pages.Count < _layout.PageCount)
        {
            var size = _layout.PageSize;
            var page = new Texture2D(_device, size, size, false, SurfaceFormat.Color) { Name = $"atlas page {_pages.Count}", Tag = this };
            var patch = 1 + 2 * _layout.Padding;
            page.SetData(0, new Rectangle(0, 0, patch, patch), Enumerable.Repeat(XnaColor.White, patch * patch).ToArray(), 0, patch * patch);
            _pages.Add(page);
        }
    }

    /// <summary>The batch blends premultiplied colours, so pixels are stored that way (RGBA bytes).</summary>
    private static void PremultiplyAlpha(byte[] rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            var alpha = rgba[i + 3];
            if (alpha == 255) continue;
            rgba[i] = (byte)((rgba[i] * alpha + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * alpha + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * alpha + 127) / 255);
        }
    }
}

/// <summary>Where a picture is drawn from: a page and its slot there, or (no slot) a texture of its own.</summary>
internal sealed record PlacedTexture(PageTextures Owner, Texture2D Texture, AtlasSlot? Slot)
{
    public System.Numerics.Vector2 Uv(System.Numerics.Vector2 uv) => Slot is { } slot ? slot.PageUv(uv) : uv;
}
