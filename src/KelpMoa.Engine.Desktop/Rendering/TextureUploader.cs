using Microsoft.Xna.Framework.Graphics;
using EngineTexture = KelpMoa.Engine.Rendering.Texture;

namespace KelpMoa.Engine.Desktop.Rendering;

/// <summary>Turns the engine's PNG textures into GPU textures the first time they are drawn.</summary>
internal sealed class TextureUploader(GraphicsDevice graphicsDevice)
{
    /// <summary>Marks a texture whose PNG could not be decoded, so it is reported once and then skipped.</summary>
    private static readonly object _undecodable = new();

    /// <summary>The GPU texture, or null when the PNG cannot be decoded (the picture is then not drawn).</summary>
    public Texture2D? Get(EngineTexture texture)
    {
        if (texture.BackendTexture is Texture2D { IsDisposed: false } uploaded) return uploaded;
        if (ReferenceEquals(texture.BackendTexture, _undecodable)) return null;
        try
        {
            using var png = new MemoryStream(texture.PngBytes, writable: false);
            var created = Texture2D.FromStream(graphicsDevice, png, PremultiplyAlpha);
            created.Name = texture.Name;
            texture.BackendTexture = created;
            return created;
        }
        catch (Exception ex) // a damaged picture must not stop the game; it stays invisible
        {
            Log.Error($"Picture \"{texture.Name}\" cannot be decoded ({ex.Message}); it is not drawn.");
            texture.BackendTexture = _undecodable;
            return null;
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
