/*
 * Builds a demo screen in code under a given canvas and wires up its controls. Build makes the
 * objects through Panel and Label, then attaches listeners: the toggle rewrites its own label, and
 * the button sets the status line and starts Dance on the kelp panel. QuitOnBack, added to the
 * canvas object, watches the back key separately.
 */
using System.Numerics;
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Tweening;
using KelpMoa.Engine.UI;

namespace KelpMoa.Demo;

/// <summary>
/// A small screen that shows the engine working until the game's own screens exist: a Chinese label,
/// a button that starts an animation, and a toggle.
/// </summary>
public static class EngineDemo
{
    private static readonly Color _sea = Color.FromHex("#1f5f7a");
    private static readonly Color _sand = Color.FromHex("#f2d49b");
    private static readonly Color _kelp = Color.FromHex("#3f9b4f");
    private static readonly Color _ink = Color.FromHex("#3a2410");

    public static void Build(Canvas canvas)
    {
        // CreateUI takes no world, so the canvas's own world is made current before the first
        // object is created. The canvas must already belong to a world.
        canvas.GameObject.World!.MakeCurrent();
        var root = canvas.GameObject;
        root.AddComponent<QuitOnBack>();

        // Anchors from zero to one with a zero size stretch the panel over its whole parent.
        Panel(root, "bg", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, _sea);
        Label(root, "title", "海带冒险 · 引擎演示", 52, Color.White, new Vector2(0.5f, 0.86f), new Vector2(680, 90));
        Label(root, "hello", "你好，冒险者！点按钮让海带动起来。", 32, _sand, new Vector2(0.5f, 0.76f), new Vector2(640, 110));

        var kelp = Panel(root, "kelp", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(120, 120), _kelp);

        var button = Panel(root, "Button", new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(320, 100), _sand);
        button.GameObject.AddComponent<Button>().TargetGraphic = button;
        Label(button.GameObject, "label", "开始动画", 40, _ink, new Vector2(0.5f, 0.5f), new Vector2(320, 100));

        var toggleBox = Panel(root, "Toggle", new Vector2(0.5f, 0.18f), new Vector2(0.5f, 0.18f), new Vector2(-120, 0), new Vector2(64, 64), _sand);
        var check = Panel(toggleBox.GameObject, "check", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40), _kelp);
        // The check lies on top of the toggle's box; left as a raycast target it would take taps
        // meant for the box.
        check.RaycastTarget = false;
        var toggle = toggleBox.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = toggleBox;
        toggle.Graphic = check;
        var toggleLabel = Label(root, "toggleLabel", "", 32, Color.White, new Vector2(0.5f, 0.18f), new Vector2(300, 64));
        // With the pivot on the left edge, the position below places where the text starts. The
        // box is 64 wide around -120 and so ends at -88, which leaves a gap of 18 before the label
        // at -70.
        toggleLabel.Rect.Pivot = new Vector2(0, 0.5f);
        toggleLabel.Rect.AnchoredPosition = new Vector2(-70, 0);
        toggleLabel.Alignment = TextAlignment.MiddleLeft;
        // Attached before IsOn is set, so that the change to on can fill the label, which was
        // created empty.
        toggle.OnValueChanged.AddListener(on => toggleLabel.Value = on ? "音乐：开" : "音乐：关");
        toggle.IsOn = true;

        var status = Label(root, "status", "", 28, _sand, new Vector2(0.5f, 0.08f), new Vector2(640, 50));
        // Read once while the kelp is at rest, at (0, 60). Reading it inside the click handler
        // could pick up a position in mid-dance, and the kelp would drift with repeated taps.
        var rest = kelp.Rect.AnchoredPosition;
        button.GameObject.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            status.Value = "海带在跳舞……";
            // The callback is appended to the sequence Dance returns, so the closing text appears
            // after the last move.
            Dance(kelp.Rect, rest).AppendCallback(() => status.Value = "跳完了，再来一次？");
        });
    }

    /// <summary>Up and bigger, then back: restarting from the rest pose when tapped again mid-dance.</summary>
    private static Sequence Dance(RectTransform kelp, Vector2 rest)
    {
        // Running tweens are stopped before the pose is reset; otherwise they would go on writing
        // position and scale against the new sequence.
        kelp.KillTweens();
        kelp.AnchoredPosition = rest;
        kelp.LocalScale = Vector3.One;
        // Each Join runs beside the Append before it, so moving and scaling share their 0.4 s. The
        // dance lasts 0.4 + 0.1 + 0.4 = 0.9 s, with the height going from 60 to 220 and back.
        return Tween.Sequence()
            .Append(kelp.AnchorMoveTo(rest + new Vector2(0, 160), 0.4f))
            .Join(kelp.ScaleTo(1.4f, 0.4f))
            .AppendInterval(0.1f)
            .Append(kelp.AnchorMoveTo(rest, 0.4f))
            .Join(kelp.ScaleTo(1f, 0.4f));
    }

    /// <summary>
    /// The size is added to the span between the anchors, so it is the panel's real size only where
    /// both anchors are the same point.
    /// </summary>
    private static Image Panel(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color)
    {
        var go = GameObject.CreateUI(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = go.RectTransform!;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var image = go.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static Text Label(GameObject parent, string name, string value, int size, Color color, Vector2 anchor, Vector2 box)
    {
        var go = GameObject.CreateUI(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = go.RectTransform!;
        // Both anchors share one point, so the box is the label's full size whatever the parent's.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = box;
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAlignment.MiddleCenter;
        return text;
    }
}

/// <summary>The back key leaves the demo (the game asks first, with its exit dialog).</summary>
public sealed class QuitOnBack : Component
{
    protected override void Update()
    {
        // The back key is read as Escape, and GetKeyDown reports the press only, not the key being
        // held.
        if (Input.GetKeyDown(KeyCode.Escape)) Application.Quit();
    }
}
