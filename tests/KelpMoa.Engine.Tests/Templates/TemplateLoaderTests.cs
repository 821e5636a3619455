/*
 * Checks that XML templates load into object trees, that clones of them work as live UI, and that
 * bad input is reported with its place and reason. Sprites come from Resolve, which stands in for
 * an asset lookup and builds textures from a bare PNG header made by FakePng. The main test loads
 * LoginPanel once, instantiates it under a UiScene canvas and then taps it, so the geometry in the
 * XML and the tap coordinates in the test must be changed together.
 */
using System.Numerics;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Templates;
using KelpMoa.Engine.Tests.UI;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Tests.Templates;

public sealed class TemplateLoaderTests
{
    /// <summary>
    /// Both tabs name their graphic "check", which works because the path is looked up from the
    /// toggle's own object. Tab "a" starts on, so the later tap on "b" has something to switch off.
    /// </summary>
    private const string LoginPanel = """
        <template name="LoginPanel">
          <object name="bg" anchor="0,0 1,1"><image sprite="ui/login_bg"/></object>
          <object name="logo" anchor="0.5,0.62" size="420,260">
            <image sprite="ui/logo"/>
            <object name="Button" anchor="0.5,0" pivot="0.5,1" pos="0,-40" size="300,96">
              <image sprite="ui/btn_yellow" slice="24"/><button/>
              <object name="label" anchor="0,0 1,1"><text size="40" color="#5a3300" align="center">开始游戏</text></object>
            </object>
          </object>
          <object name="tabs">
            <toggleGroup/>
            <object name="a" pos="-100,0"><image/><toggle isOn="true" graphic="check" group="tabs"/><object name="check"><image/></object></object>
            <object name="b" pos="100,0"><image/><toggle graphic="check" group="tabs"/><object name="check"><image/></object></object>
          </object>
          <object name="hidden" active="false"/>
        </template>
        """;

    /// <summary>
    /// Names under "ui/" give a 64 x 64 sprite, except "ui/missing", which returns null like names
    /// outside that prefix and so drives the missing-sprite path.
    /// </summary>
    private static Sprite? Resolve(string name) => name.StartsWith("ui/") && name != "ui/missing"
        ? new Sprite(name, new Texture(name, FakePng(64, 64)))
        : null;

    /// <summary>
    /// The 33 bytes are the 8-byte signature and one IHDR chunk: 4 for the length, 4 for the type,
    /// 13 of data and 4 for the CRC, which stays zero.
    /// </summary>
    private static byte[] FakePng(int width, int height)
    {
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        // Width and height are big-endian 32-bit values at offsets 16 and 20. Only their lowest
        // bytes are set, so sizes must stay within 255; 256 would be stored as 0.
        png[19] = (byte)width;
        png[23] = (byte)height;
        return png;
    }

    [Fact]
    public void Template_instantiates_into_the_named_tree_with_working_widgets()
    {
        var ui = new UiScene();
        var template = new TemplateLoader(Resolve).Load(LoginPanel, "LoginPanel.xml");
        Assert.True(template.IsTemplate);

        var panel = EngineObject.Instantiate(template, ui.Canvas.Transform);
        panel.Name = "LoginUI";
        // The lookup goes by the name given after cloning, so renaming an instance must change its
        // path at once.
        Assert.Same(panel, GameObject.Find("UICanvas/LoginUI"));

        var button = panel.Transform.Find("logo/Button")!;
        var rect = (RectTransform)button;
        Assert.Equal(new Vector2(300, 96), rect.Size);
        Assert.Equal(new Vector2(0.5f, 1), rect.Pivot);
        Assert.Equal(ImageType.Sliced, button.GameObject.GetComponent<Image>()!.Type);
        // The single number in slice="24" becomes the border on all four sides, and its presence
        // also turns the image type to Sliced.
        Assert.Equal(SliceBorder.All(24), button.GameObject.GetComponent<Image>()!.Sprite!.Border);
        var label = panel.Transform.Find("logo/Button/label")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("开始游戏", label.Value);
        Assert.Equal(40, label.FontSize);
        Assert.Equal(TextAlignment.MiddleCenter, label.Alignment);
        Assert.Equal(Color.FromHex("#5a3300"), label.Color);
        // The anchors 0,0 1,1 stretch "bg" over its parent, so getting the full 720 x 1280 canvas
        // size also shows that the template's root fills the canvas.
        Assert.Equal(new Vector2(720, 1280), ((RectTransform)panel.Transform.Find("bg")!).Size);
        Assert.False(panel.Transform.Find("hidden")!.GameObject.ActiveSelf);

        // The logo's anchor puts the button's top 40 px under the logo's bottom: 0.62 * 1280 - 130 - 40.
        var clicks = 0;
        button.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // Taps are measured from the canvas centre. Taking off 48, half the button's height,
        // reaches its middle, and 640, half the canvas height, moves the origin from the bottom
        // edge: 793.6 - 130 - 40 - 48 - 640 = -64.4.
        ui.Tap(new Vector2(0, 0.62f * 1280 - 130 - 40 - 48 - 640));
        Assert.Equal(1, clicks);

        // The clone's toggles belong to the clone's group, and behave as radio buttons.
        var a = panel.Transform.Find("tabs/a")!.GameObject.GetComponent<Toggle>()!;
        var b = panel.Transform.Find("tabs/b")!.GameObject.GetComponent<Toggle>()!;
        ui.Tap(new Vector2(100, 0));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.False(a.Graphic!.Enabled);
        // The graphic must be the clone's own "check"; a reference still pointing into the
        // template would switch an object that isn't on screen.
        Assert.Same(panel.Transform.Find("tabs/b/check")!.GameObject.GetComponent<Image>(), b.Graphic);
    }

    /// <summary>
    /// Each case pairs bad XML with a fragment of the expected message. Faults in elements and
    /// attributes carry a line number, as the ":2:" case shows by putting the nameless object on
    /// the second line, while a graphic path that leads nowhere is reported by object name. For the
    /// unclosed element only the file name prefix is checked, not the parser's wording.
    /// </summary>
    [Theory]
    [InlineData("""<template name="t"><object name="x" colour="#fff"/></template>""", ":1: <object>: unknown attribute \"colour\"")]
    [InlineData("""<template name="t"><object name="x"><image fill="lots"/></object></template>""", ":1: <image>: \"lots\" is not a number")]
    [InlineData("<template name=\"t\">\n<object/></template>", ":2: <object>: <object> needs a \"name\" attribute")]
    [InlineData("""<template name="t"><object name="x"><sparkle/></object></template>""", "<sparkle>: unknown element")]
    [InlineData("""<template name="t"><object name="x"><toggle graphic="nope"/></object></template>""", "no object at \"nope\" under \"x\"")]
    [InlineData("""<template name="t"><object name="x"><text align="middle">a</text></object></template>""", "align \"middle\" is not one of")]
    [InlineData("""<template name="t"><object name="x"></template>""", "t.xml: ")]
    public void Malformed_templates_are_refused_with_the_place_and_the_reason(string xml, string expected)
    {
        var error = Assert.Throws<TemplateFormatException>(() => new TemplateLoader(Resolve).Load(xml, "t.xml"));
        Assert.Contains(expected, error.Message);
        Assert.StartsWith("t.xml", error.Message);
    }

    [Fact]
    public void Missing_sprite_is_logged_and_leaves_a_plain_image()
    {
        using var capture = new LogCapture();
        // No file name is passed here, so the warning places the problem by template and object
        // name, "t/icon". A missing sprite is no format error: loading goes on and the Image is
        // kept.
        var template = new TemplateLoader(Resolve).Load("""<template name="t"><object name="icon"><image sprite="ui/missing"/></object></template>""");
        Assert.Null(template.Transform.Find("icon")!.GameObject.GetComponent<Image>()!.Sprite);
        Assert.Contains("Warning template t/icon: sprite \"ui/missing\" not found", capture.Lines);
    }
}
