/*
 * Checks the text outline alone and in use. The geometry tests call ApplyOutline on hand-made
 * triangle lists, which it changes in place, and compare positions, texture coordinates and the
 * extra channels that carry the outline's data. The other tests attach it to a text, in code or
 * through a template, where it has to set the material and, on a canvas, the shader channels.
 * Vertices are read three at a time, so their order and number matter.
 */
using System.Numerics;
using KelpMoa.Client.Presentation;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Tests.Presentation;

public sealed class OutlineExTests
{
    /// <summary>
    /// Four different values, so a channel written to the wrong place shows up: red and green are
    /// expected in Uv3, blue and alpha in the last two parts of Tangent.
    /// </summary>
    private static readonly Color _red = new(1f, 0.25f, 0.5f, 0.75f);

    private static UIVertex V(float x, float y, float u, float v) =>
        new() { Position = new Vector3(x, y, 0), Uv0 = new Vector2(u, v), Color = Color.White };

    /// <summary>A 10 x 20 glyph quad at the origin whose texture spans u 0.1-0.2 and v 0.5-0.7, as a triangle stream.</summary>
    private static List<UIVertex> Glyph() =>
    [
        V(0, 0, 0.1f, 0.7f), V(0, 20, 0.1f, 0.5f), V(10, 20, 0.2f, 0.5f),
        V(10, 20, 0.2f, 0.5f), V(10, 0, 0.2f, 0.7f), V(0, 0, 0.1f, 0.7f),
    ];

    /// <summary>
    /// There is no Text on this object, so ApplyOutline is exercised on its own. The world is
    /// created first because the new object takes none as an argument.
    /// </summary>
    private static OutlineEx Outline(int width)
    {
        _ = new World();
        var outline = new GameObject("label").AddComponent<OutlineEx>();
        outline.OutlineWidth = width;
        outline.OutlineColor = _red;
        return outline;
    }

    [Fact]
    public void Every_triangle_grows_by_the_width_and_its_texture_grows_to_match()
    {
        var vertices = Glyph();

        Outline(2).ApplyOutline(vertices);

        // 2 px on a 10 px wide glyph spanning 0.1 in u is 0.02; on 20 px spanning 0.2 in v it is 0.02 too.
        Assert.Equal(new Vector3(-2, -2, 0), vertices[0].Position);
        // Vertices 0 and 2 are opposite corners of the quad, so each moves outwards by 2 on both
        // axes.
        Assert.Equal(new Vector3(12, 22, 0), vertices[2].Position);
        // v runs against y: the corner at y 0 has v 0.7, so growing outwards raises it to 0.72,
        // while the corner at y 20 goes from 0.5 down to 0.48. Vertex 4 checks the second
        // triangle.
        AssertClose(new Vector2(0.08f, 0.72f), vertices[0].Uv0);
        AssertClose(new Vector2(0.22f, 0.48f), vertices[2].Uv0);
        AssertClose(new Vector2(0.22f, 0.72f), vertices[4].Uv0);
        foreach (var v in vertices)
        {
            // Uv1 and Uv2 hold the smallest and largest texture coordinates from before the
            // growth, and the normal's z holds the width. Each triangle of the quad touches both
            // extremes of u and v, so both give the same bounds.
            AssertClose(new Vector2(0.1f, 0.5f), v.Uv1);
            AssertClose(new Vector2(0.2f, 0.7f), v.Uv2);
            Assert.Equal(new Vector2(1f, 0.25f), v.Uv3);
            Assert.Equal(new Vector4(0, 0, 0.5f, 0.75f), v.Tangent);
            Assert.Equal(new Vector3(0, 0, 2), v.Normal);
            Assert.Equal(Color.White, v.Color);
        }
    }

    [Fact]
    public void Width_zero_keeps_positions_and_texture_but_still_writes_the_outline_channels()
    {
        var vertices = Glyph();

        Outline(0).ApplyOutline(vertices);

        // The list was changed in place, so a newly built glyph serves as the reference.
        Assert.Equal(Glyph().Select(v => (v.Position, v.Uv0)), vertices.Select(v => (v.Position, v.Uv0)));
        Assert.All(vertices, v =>
        {
            AssertClose(new Vector2(0.1f, 0.5f), v.Uv1);
            Assert.Equal(new Vector2(1f, 0.25f), v.Uv3);
            Assert.Equal(Vector3.Zero, v.Normal);
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(8)]
    public void Vertices_after_the_last_whole_triangle_are_left_alone(int count)
    {
        var original = Glyph().Concat(Glyph()).Take(count).ToList();
        var vertices = original.ToList();

        Outline(2).ApplyOutline(vertices);

        // Integer division drops the remainder: 7 / 3 * 3 is 6, which leaves one vertex over, and
        // 2 gives 0, so nothing may change.
        var whole = count / 3 * 3;
        Assert.Equal(original.Skip(whole), vertices.Skip(whole));
        Assert.All(vertices.Take(whole), v => Assert.Equal(new Vector3(0, 0, 2), v.Normal));
    }

    [Fact]
    public void A_zero_length_edge_gives_no_texture_shift_instead_of_nan()
    {
        // The first two vertices coincide, so a texture shift scaled by the length of that edge
        // would divide 0 by 0.
        List<UIVertex> vertices = [V(0, 0, 0, 0), V(0, 0, 0, 0), V(10, 0, 1, 0)];

        Outline(1).ApplyOutline(vertices);

        Assert.All(vertices, v => Assert.False(float.IsNaN(v.Uv0.X) || float.IsNaN(v.Uv0.Y)));
    }

    [Fact]
    public void On_a_text_it_sets_the_outline_material_the_canvas_channels_and_rebuilds_the_mesh_on_change()
    {
        var world = new World();
        var canvas = Canvas.Create(world);
        var label = GameObject.CreateUI("label");
        // The label is under the canvas before the outline is added, since the channels are
        // expected on the canvas right after that.
        label.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var text = label.AddComponent<Text>();
        text.Value = "开始";
        var outline = label.AddComponent<OutlineEx>();

        Assert.Equal(Material.OutlineShader, text.Material?.ShaderName);
        Assert.Equal(AdditionalCanvasShaderChannels.TexCoord1 | AdditionalCanvasShaderChannels.TexCoord2 | AdditionalCanvasShaderChannels.TexCoord3 |
                     AdditionalCanvasShaderChannels.Normal | AdditionalCanvasShaderChannels.Tangent, canvas.AdditionalShaderChannels);
        var stream = new List<UIVertex>();
        text.GetMesh().GetUIVertexStream(stream);
        // Six vertices are two triangles, so the whole two-character text is one quad. The
        // normal's z of 1 checked next is the width an outline has when none was set.
        Assert.Equal(6, stream.Count);
        Assert.All(stream, v => Assert.Equal(1f, v.Normal.Z));

        // Setting the width alone has to renew the mesh, as the text is not touched. The same list
        // is reused for each read and must be emptied first, or the last check would still find
        // six vertices.
        outline.OutlineWidth = 3;
        text.GetMesh().GetUIVertexStream(stream);
        Assert.All(stream, v => Assert.Equal(3f, v.Normal.Z));

        text.Value = "";
        text.GetMesh().GetUIVertexStream(stream);
        Assert.Empty(stream);
    }

    [Fact]
    public void Templates_place_the_outline_on_a_text_with_its_colour_and_width()
    {
        _ = new World();
        // The outline element has to be registered before the XML is read. Running the module
        // constructor ensures that even if no other game code has run yet.
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(OutlineEx).Module.ModuleHandle);
        const string xml = """
            <template name="tip"><object name="label"><text>金币不足</text><outline color="#ff000080" width="3"/></object></template>
            """;

        var template = Engine.Assets.TemplateAssets.Read("tip", xml, new NoAssets());
        var outline = EngineObject.Instantiate(template).Transform.Find("label")!.GameObject.GetComponent<OutlineEx>()!;

        // The last pair of the colour is alpha: hex 80 is 128, hence 128 / 255.
        Assert.Equal((new Color(1, 0, 0, 128 / 255f), 3), (outline.OutlineColor, outline.OutlineWidth));
        Assert.Equal(Material.OutlineShader, outline.GetComponent<Text>()!.Material?.ShaderName);
    }

    /// <summary>
    /// The template refers to no asset, so a resolver that finds nothing is enough.
    /// </summary>
    private sealed class NoAssets : Engine.Assets.IAssetResolver
    {
        public object? Resolve(string name, Engine.Assets.AssetKind kind) => null;
    }

    /// <summary>
    /// Texture sums such as 0.1 - 0.02 are not exact in float, hence the tolerance. Positions here
    /// are small whole numbers and can be compared exactly.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
