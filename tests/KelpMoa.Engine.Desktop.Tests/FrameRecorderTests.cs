/*
 * Tests how the recorder decides whether a newly rendered frame equals the one last played to a
 * renderer. The constructor builds a small scene and shows it once, and xUnit creates a new
 * instance per case, so each test starts with a frame on screen. The tests then step the host,
 * render into the recorder again without playing it, and read the comparison.
 */
using System.Numerics;
using KelpMoa.Engine.Desktop.Rendering;
using KelpMoa.Engine.Hosting;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Tweening;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Desktop.Tests;

/// <summary>The window skips a frame only when the scene would draw exactly what was drawn last.</summary>
public sealed class FrameRecorderTests
{
    /// <summary>
    /// Counts the calls that reach it, so a frame played incompletely or twice shows up in the
    /// totals.
    /// </summary>
    private sealed class CountingRenderer : IRenderer
    {
        public int Quads, Texts, Frames;
        public void Begin(int windowWidth, int windowHeight, Color clearColor) => Frames++;
        public void DrawQuad(in Quad quad) => Quads++;
        public void DrawText(in TextRun run) => Texts++;
        public void End() { }
    }

    private readonly HeadlessHost _host = new();
    private readonly FrameRecorder _recorder = new();
    private readonly CountingRenderer _screen = new();
    private readonly Text _label;
    private readonly GameObject _panel;

    public FrameRecorderTests()
    {
        _panel = GameObject.CreateUI("panel");
        _panel.Transform.SetParent(_host.Canvas.Transform, worldPositionStays: false);
        _panel.RectTransform!.SizeDelta = new Vector2(200, 100);
        _panel.AddComponent<Image>();
        var label = GameObject.CreateUI("label");
        label.Transform.SetParent(_panel.Transform, worldPositionStays: false);
        _label = label.AddComponent<Text>();
        _label.Value = "300";
        // The step precedes the first recording, so the later comparison starts from a scene that
        // has already been updated.
        _host.Step();
        Show();
    }

    [Fact]
    public void A_still_scene_is_the_frame_on_screen_and_a_played_frame_reaches_the_renderer_whole()
    {
        _host.Step(5);
        _host.World.Render(_recorder);

        Assert.True(_recorder.SameAsShown);
        // The counts come from the constructor's playback alone: one image quad and one text run.
        // The second render was only recorded.
        Assert.Equal((1, 1, 1), (_screen.Frames, _screen.Quads, _screen.Texts));
    }

    [Theory]
    [InlineData("text")]
    [InlineData("tween")]
    [InlineData("hidden")]
    [InlineData("window")]
    public void Any_change_on_screen_makes_the_next_frame_drawn(string change)
    {
        switch (change)
        {
            case "text": _label.Value = "301"; break;
            case "tween": _panel.Transform.LocalMoveTo(new Vector3(40, 0, 0), 1f); break;
            case "hidden": _label.GameObject.SetActive(false); break;
            // Here the scene stays the same; only the recorder's memory of the shown frame is
            // dropped.
            case "window": _recorder.ForgetShown(); break;
        }

        // The tween needs this step to move the panel before the frame is recorded.
        _host.Step();
        _host.World.Render(_recorder);

        Assert.False(_recorder.SameAsShown);
    }

    private void Show()
    {
        _host.World.Render(_recorder);
        _recorder.PlayTo(_screen);
    }
}
