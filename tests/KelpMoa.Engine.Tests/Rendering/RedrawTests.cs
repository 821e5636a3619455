/*
 * Compares a scene that is redrawn after each step of a change with a fresh scene that gets the
 * same steps before its first frame. A recording renderer lists the quads and text runs of a frame
 * in drawing order, and the two lists must be equal. The changes live in one table, whose keys
 * name the theory's cases and whose steps run on both scenes.
 */
using System.Numerics;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Tests.UI;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Tests.Rendering;

/// <summary>
/// The walk keeps world matrices and drawn quads from frame to frame; after any change, a frame must draw
/// exactly what a walk of a scene built in that state from the start draws.
/// </summary>
public sealed class RedrawTests
{
    private static readonly Sprite _picture = new("picture", AtlasPagesTests.TextureOf(64, 32));
    private static readonly Sprite _other = new("other", AtlasPagesTests.TextureOf(16, 16));

    /// <summary>
    /// Puts quads and text runs into one list, so their order across both kinds counts. Begin
    /// clears it, which leaves the latest frame only.
    /// </summary>
    private sealed class Recorder : IRenderer
    {
        public readonly List<object> Calls = [];
        public void Begin(int windowWidth, int windowHeight, Color clearColor) => Calls.Clear();
        public void DrawQuad(in Quad quad) => Calls.Add(quad);
        public void DrawText(in TextRun run) => Calls.Add(run);
        public void End() { }
    }

    /// <summary>A panel that fades and clips, a stretched picture and a label in it, a second panel, and a sprite in the world.</summary>
    private sealed class Scene
    {
        public Scene()
        {
            Ui = new UiScene(540, 960);
            Camera = new GameObject("Main Camera").AddComponent<Camera>();
            Sprite = new GameObject("unit").AddComponent<SpriteRenderer>();
            Sprite.Sprite = _picture;
            Panel = Ui.Box("panel", new Vector2(-50, 100), new Vector2(300, 200));
            Group = Panel.AddComponent<CanvasGroup>();
            Panel.AddComponent<RectMask2D>();
            // Stretched over the panel with no size of its own, so a resize of the panel must
            // reach this child's quad too.
            Picture = Ui.FullScreen("picture", Panel).GetComponent<Image>()!;
            Picture.Sprite = _picture;
            var label = GameObject.CreateUI("label");
            label.Transform.SetParent(Panel.Transform, worldPositionStays: false);
            Label = label.AddComponent<Text>();
            Label.Value = "出征";
            Other = Ui.Box("other", new Vector2(100, -200), new Vector2(80, 80));
        }

        public UiScene Ui { get; }
        public Camera Camera { get; }
        public SpriteRenderer Sprite { get; }
        public GameObject Panel { get; }
        public CanvasGroup Group { get; }
        public Image Picture { get; }
        public Text Label { get; }
        public GameObject Other { get; }

        public List<object> Draw()
        {
            var recorder = new Recorder();
            Ui.World.Render(recorder);
            return recorder.Calls;
        }
    }

    /// <summary>
    /// Steps are separate actions because the redrawn scene renders between them. Hiding, moving
    /// and showing the panel in one action would never give a frame with the panel hidden.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>[]> _changes = new()
    {
        ["panel moves"] = [s => s.Panel.RectTransform!.AnchoredPosition += new Vector2(30, -20)],
        ["panel resizes, the stretched picture and the clip follow"] = [s => s.Panel.RectTransform!.SizeDelta = new Vector2(120, 60)],
        ["panel turns and grows"] = [s => s.Panel.Transform.LocalEulerAngles = new Vector3(0, 0, 30), s => s.Panel.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1)],
        ["panel moves while hidden"] = [s => s.Panel.SetActive(false), s => s.Panel.RectTransform!.AnchoredPosition = new Vector2(200, 0), s => s.Panel.SetActive(true)],
        ["picture moves to the other panel"] = [s => s.Picture.Transform.SetParent(s.Other.Transform, worldPositionStays: false)],
        ["panel stops clipping"] = [s => s.Panel.GetComponent<RectMask2D>()!.Enabled = false],
        ["panel fades"] = [s => s.Group.Alpha = 0.5f, s => s.Group.Alpha = 0.25f],
        ["picture changes and tints"] = [s => s.Picture.Sprite = _other, s => s.Picture.Color = new Color(1, 0, 0, 1)],
        ["label changes"] = [s => s.Label.Value = "撤退", s => s.Label.FontSize = 40],
        ["window resizes"] = [s => s.Ui.World.App.SetScreenSize(720, 1280)],
        ["world sprite and camera move"] = [s => s.Sprite.Transform.Position = new Vector3(1, 2, 0), s => s.Camera.Transform.Position = new Vector3(0.5f, 0, -10)],
    };

    public static TheoryData<string> Changes => [.. _changes.Keys];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_after_a_change_draws_what_a_scene_built_changed_draws(string change)
    {
        var drawn = new Scene();
        drawn.Draw();
        // The frame after each step lets the walk keep values that the next step makes stale.
        foreach (var step in _changes[change])
        {
            step(drawn);
            drawn.Draw();
        }

        var fresh = new Scene();
        // No frame in between, so nothing kept from an earlier state can reach this scene's first
        // frame.
        foreach (var step in _changes[change]) step(fresh);

        var expected = fresh.Draw();
        // The redrawn scene renders once more with nothing changed since its last frame, so a
        // repeated frame has to match as well.
        Assert.Equal(expected, drawn.Draw());
        // Rules out a change with no visible effect, for which the comparison above would pass
        // even if nothing was updated.
        Assert.NotEqual(new Scene().Draw(), expected);
    }
}
