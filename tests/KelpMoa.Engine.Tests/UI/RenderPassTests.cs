/*
 * Checks what a world hands to its renderer: the order of the draw calls, their window-pixel
 * positions, texture coordinates and text properties. RecordingRenderer keeps the calls as a list
 * in place of drawing, and the tests cast the entries back to Quad or TextRun. Png supplies
 * sprites of a known size without pixels, and Grow plays the part of a mesh effect whose vertex
 * data must reach the text run. Expected numbers come from the canvas scale, or from the camera's
 * pixels per unit for world sprites.
 */
using System.Numerics;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Tests.UI;

public sealed class RenderPassTests
{
    /// <summary>
    /// Quads and text share one list so that their relative order can be checked. Begin empties it,
    /// so it holds the latest frame only.
    /// </summary>
    private sealed class RecordingRenderer : IRenderer
    {
        public readonly List<object> Calls = [];
        public void Begin(int windowWidth, int windowHeight, Color clearColor) => Calls.Clear();
        public void DrawQuad(in Quad quad) => Calls.Add(quad);
        public void DrawText(in TextRun run) => Calls.Add(run);
        public void End() { }
    }

    private static Sprite Png(string name, int width, int height)
    {
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return Sprite.FromPng(name, png);
    }

    /// <summary>Grows every vertex away from the quad's centre and writes an outline width and colour.</summary>
    private sealed class Grow : Component, IMeshModifier
    {
        private readonly List<UIVertex> _cache = [];
        public void ModifyMesh(VertexHelper vh)
        {
            vh.GetUIVertexStream(_cache);
            for (var i = 0; i < _cache.Count; i++)
            {
                var v = _cache[i];
                // The sign gives the direction away from the centre, which works because positions
                // are relative to it; a coordinate of exactly 0 stays where it is.
                v.Position += new Vector3(MathF.Sign(v.Position.X) * 2, MathF.Sign(v.Position.Y) * 2, 0);
                v.Normal = new Vector3(0, 0, 2);
                v.Uv3 = new Vector2(1, 0);
                v.Tangent = new Vector4(0, 0, 0, 1);
                _cache[i] = v;
            }
            // The stream was read out in full, so the old mesh must be cleared first or the
            // vertices would be there twice.
            vh.Clear();
            vh.AddUIVertexTriangleStream(_cache);
        }
    }

    [Fact]
    public void Scene_is_emitted_world_by_sorting_order_then_canvas_in_tree_order_in_window_pixels()
    {
        var ui = new UiScene(540, 960); // scale 0.75, no letterbox
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        var front = new GameObject("front").AddComponent<SpriteRenderer>();
        front.Sprite = Png("front", 100, 100);
        // The front sprite is created first, so only its higher sorting order can put it after the
        // back one.
        front.SortingOrder = 5;
        var back = new GameObject("back").AddComponent<SpriteRenderer>();
        back.Sprite = Png("back", 100, 100);
        back.Transform.Position = new Vector3(1, 0, 0);

        var panel = ui.Box("panel", Vector2.Zero, new Vector2(200, 100));
        panel.GetComponent<Image>()!.Sprite = Png("panel", 50, 50);
        var label = GameObject.CreateUI("label");
        label.Transform.SetParent(panel.Transform, false);
        label.RectTransform!.SizeDelta = new Vector2(200, 100);
        var text = label.AddComponent<Text>();
        text.Value = "开始游戏";
        text.FontSize = 40;
        text.Material = new Material(Material.OutlineShader);
        label.AddComponent<Grow>();

        var renderer = new RecordingRenderer();
        ui.Tick();
        ui.World.Render(renderer);

        Assert.Equal(4, renderer.Calls.Count);
        var backQuad = (Quad)renderer.Calls[0];
        Assert.Equal("back", backQuad.Texture!.Name);
        Assert.Equal("front", ((Quad)renderer.Calls[1]).Texture!.Name);
        // 960 px window over 2 x 6.4 world units = 75 px per unit; the 1-unit sprite sits 1 unit right of centre.
        Assert.Equal(new Vector2(270 + 75 - 37.5f, 480 - 37.5f), backQuad.TopLeft);
        Assert.Equal(camera.WorldToScreenPoint(back.Transform.Position).X, (backQuad.TopLeft.X + backQuad.TopRight.X) / 2, 3);

        var panelQuad = (Quad)renderer.Calls[2];
        // The 200 x 100 panel becomes 150 x 75 px at scale 0.75, centred on the window's middle at
        // (270, 480).
        Assert.Equal(new Vector2(270 - 75, 480 - 37.5f), panelQuad.TopLeft);
        Assert.Equal(new Vector2(270 + 75, 480 + 37.5f), panelQuad.BottomRight);
        Assert.Equal(new Vector2(0, 0), panelQuad.UvTopLeft);
        Assert.Equal(new Vector2(1, 1), panelQuad.UvBottomRight);

        var run = (TextRun)renderer.Calls[3];
        Assert.Equal("开始游戏", run.Text);
        Assert.Equal(30f, run.FontSize);
        // The bounds are the label's scaled rectangle, 150 x 75; the 2 units that Grow adds to the
        // vertices don't widen them.
        Assert.Equal(new Rect(195, 442.5f, 150, 75), run.Bounds);
        // Grow's Normal.Z of 2 is scaled by 0.75 to 1.5 px, and its Uv3 (1, 0) and Tangent (0, 0,
        // 0, 1) arrive as the colour (1, 0, 0, 1).
        Assert.Equal(1.5f, run.OutlineWidth, 3);
        Assert.Equal(new Color(1, 0, 0, 1), run.OutlineColor);
    }

    /// <summary>
    /// A sliced image is cut 3 x 3 into nine quads. The fill amount counts only for Filled, where 0
    /// draws nothing at all; the other types are drawn in spite of it.
    /// </summary>
    [Theory]
    [InlineData(ImageType.Simple, 0f, 1)]
    [InlineData(ImageType.Sliced, 0f, 9)]
    [InlineData(ImageType.Filled, 0f, 0)]
    [InlineData(ImageType.Filled, 0.25f, 1)]
    public void Image_mesh_follows_its_type(ImageType type, float fill, int quads)
    {
        var ui = new UiScene();
        var image = ui.Box("bar", Vector2.Zero, new Vector2(400, 40)).GetComponent<Image>()!;
        image.Sprite = Png("bar", 64, 32).WithBorder(SliceBorder.All(8));
        image.Type = type;
        image.FillAmount = fill;
        var renderer = new RecordingRenderer();
        ui.World.Render(renderer);
        Assert.Equal(quads, renderer.Calls.Count);
        if (type == ImageType.Filled && quads == 1)
        {
            var quad = (Quad)renderer.Calls[0];
            // A quarter of the 400-unit bar is 100 px at scale 1. The texture is cut at 0.25 as
            // well, so the picture is cropped and not squeezed.
            Assert.Equal(100f, quad.TopRight.X - quad.TopLeft.X, 3);
            Assert.Equal(0.25f, quad.UvTopRight.X, 3);
        }
    }
}
