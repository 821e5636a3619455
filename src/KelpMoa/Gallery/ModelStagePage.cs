using System.Numerics;
using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons.Slots;
using KelpMoa.Engine.Tweening;
using KelpMoa.Engine.UI;

namespace KelpMoa.Gallery;

/// <summary>
/// A stage that shows one skeleton at a time, framed to fit over all its animations: its name and kind,
/// prev/next buttons, a button per animation (with the frame events inside it) that loops that animation,
/// and the name of each frame event flashed as it fires.
/// </summary>
public sealed class ModelStagePage : Component, IGalleryPage
{
    private const float HeaderHeight = 112;
    private const float StageHeight = 450;
    private const float StatusHeight = 56;
    private const float StageFill = 0.74f;

    private UiKit _kit = null!;
    private GalleryAssets _assets = null!;
    private RectTransform _fit = null!;
    private RectTransform _stage = null!;
    private RectTransform _ground = null!;
    private RectTransform _animationList = null!;
    private Text _title = null!, _kind = null!, _counter = null!, _status = null!, _flashText = null!, _missing = null!;
    private CanvasGroup _flash = null!;
    private readonly Dictionary<string, Button> _animationButtons = [];
    private readonly Dictionary<string, Button> _skinButtons = [];
    private RectTransform _skinRow = null!;
    private string? _lastEvent;
    private GameObject? _instance;

    public IReadOnlyList<GalleryEntry> Entries { get; private set; } = [];

    public int Index { get; private set; }

    /// <summary>The model on stage; null when the entry's asset did not load or holds no skeleton.</summary>
    public GalleryModel? Current { get; private set; }

    /// <summary>The objects of the animation buttons, by animation name.</summary>
    public IReadOnlyDictionary<string, Button> AnimationButtons => _animationButtons;

    /// <summary>The skin buttons of a slot-and-skin model with more than the default skin, by skin name.</summary>
    public IReadOnlyDictionary<string, Button> SkinButtons => _skinButtons;

    public void Build(UiKit kit, GalleryAssets assets, IReadOnlyList<GalleryEntry> entries)
    {
        _kit = kit;
        _assets = assets;
        Entries = entries;
        var rect = RectTransform!;

        var header = UiKit.Strip(rect, "Header", HeaderHeight, atTop: true);
        kit.Button(UiKit.At(header, "Prev", new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(150, 72)), "◀ 上一个", 24, () => Step(-1));
        kit.Button(UiKit.At(header, "Next", new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(150, 72)), "下一个 ▶", 24, () => Step(1));
        _title = UiKit.Label(UiKit.At(header, "Title", new Vector2(0.5f, 0.5f), new Vector2(0, 26), new Vector2(340, 40)), "", 22, UiKit.Ink);
        _kind = UiKit.Label(UiKit.At(header, "Kind", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(360, 30)), "", 20, UiKit.Sea);
        _counter = UiKit.Label(UiKit.At(header, "Counter", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(360, 26)), "", 18, UiKit.Muted);

        _stage = UiKit.Strip(rect, "Stage", StageHeight, atTop: true);
        _stage.AnchoredPosition -= new Vector2(0, HeaderHeight + 4);
        kit.Panel(_stage, "ui/panel_inner", 24, UiKit.Paper);
        _stage.GameObject.AddComponent<RectMask2D>();
        _ground = UiKit.At(_stage, "Ground", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 2));
        _ground.GameObject.AddComponent<Image>().Color = UiKit.Muted.WithAlpha(0.3f);
        _fit = UiKit.At(_stage, "Fit", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        _missing = UiKit.Label(UiKit.Fill(_stage, "Missing"), "", 28, Color.FromHex("#d94f4f"));

        _skinRow = UiKit.Strip(_stage, "Skins", 56, atTop: false);
        var skinLayout = _skinRow.GameObject.AddComponent<GridLayoutGroup>();
        skinLayout.CellSize = new Vector2(128, 48);
        skinLayout.Spacing = new Vector2(8, 0);
        skinLayout.ConstraintCount = 8;
        skinLayout.FitContent = false;
        skinLayout.Padding = new Vector4(12, 4, 0, 0);

        var flash = UiKit.At(_stage, "Flash", new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(320, 60));
        kit.Panel(flash, "ui/panel_dark", 32, UiKit.DeepSea.WithAlpha(0.8f)).RaycastTarget = false;
        _flashText = UiKit.Label(UiKit.Fill(flash, "Text"), "", 28, UiKit.Gold);
        _flash = flash.GameObject.AddComponent<CanvasGroup>();
        _flash.Alpha = 0;

        var status = UiKit.Strip(rect, "Status", StatusHeight, atTop: true);
        status.AnchoredPosition -= new Vector2(0, HeaderHeight + StageHeight + 8);
        _status = UiKit.Label(status, "", 22, UiKit.Ink);

        var list = UiKit.Fill(rect, "Animations", new Vector4(0, 0, 0, HeaderHeight + StageHeight + StatusHeight + 12));
        _animationList = UiKit.ScrollList(list, new Vector2(200, 64), 3, new Vector2(10, 8));
        _animationList.GetComponent<GridLayoutGroup>()!.Padding = new Vector4((list.Size.X - 3 * 200 - 2 * 10) / 2, 0, 0, 0);
        Show(0);
    }

    public void Step(int delta)
    {
        if (Entries.Count > 0) Show(((Index + delta) % Entries.Count + Entries.Count) % Entries.Count);
    }

    /// <summary>Puts the entry at <paramref name="index"/> on stage, looping the animation it starts with (else its first).</summary>
    public void Show(int index)
    {
        Index = Math.Clamp(index, 0, Math.Max(0, Entries.Count - 1));
        // Hidden at once: destruction waits for the end of the frame, and the new buttons are laid out now.
        if (_instance is not null) Discard(_instance);
        _instance = null;
        Current = null;
        foreach (var button in _animationButtons.Values.Concat(_skinButtons.Values)) Discard(button.GameObject);
        _animationButtons.Clear();
        _skinButtons.Clear();
        _lastEvent = null;
        _flash.Alpha = 0;
        if (Entries.Count == 0)
        {
            _title.Value = "（没有内容）";
            return;
        }

        var entry = Entries[Index];
        _title.Value = entry.Title;
        _kind.Value = entry.KindName;
        _counter.Value = $"{Index + 1} / {Entries.Count}";
        _instance = _assets.InstantiateSkeleton(entry, _fit);
        Current = _instance is null ? null : GalleryModel.Attach(_instance);
        _missing.Value = Current is null ? "未打包或没有骨骼" : "";
        if (Current is null)
        {
            _status.Value = "";
            return;
        }
        StageFraming.Frame(Current, _fit, _ground, _stage.Size * StageFill);
        Current.FrameEventFired += OnFrameEvent;
        foreach (var animation in Current.Animations) AddAnimationButton(animation);
        // Placed now rather than at the next frame's layout, so the buttons never show stacked.
        _animationList.GetComponent<GridLayoutGroup>()!.ApplyLayout();
        if (Current.Skins.Count > 1)
            foreach (var skin in Current.Skins) AddSkinButton(skin);
        _skinRow.GetComponent<GridLayoutGroup>()!.ApplyLayout();
        if ((Current.CurrentAnimation ?? Current.Animations.FirstOrDefault()?.Name) is { } first) PlayAnimation(first);
    }

    /// <summary>Loops the named animation and marks its button.</summary>
    public void PlayAnimation(string name)
    {
        if (Current is null) return;
        Current.Play(name);
        _lastEvent = null;
        foreach (var (animation, button) in _animationButtons)
            _kit.SetLook(button, animation == name ? ButtonLook.Chosen : ButtonLook.Normal);
        ShowStatus();
    }

    /// <summary>Dresses the model in the named skin and marks its button.</summary>
    public void ShowSkin(string name)
    {
        if (Current is null) return;
        Current.ShowSkin(name);
        foreach (var (skin, button) in _skinButtons)
            _kit.SetLook(button, skin == name ? ButtonLook.Chosen : ButtonLook.Normal);
    }

    private void AddSkinButton(string skin)
    {
        var cell = UiKit.Fill(_skinRow, skin);
        _skinButtons[skin] = _kit.Button(cell, skin, 20, () => ShowSkin(skin),
            skin == SkeletonData.DefaultSkinName ? ButtonLook.Chosen : ButtonLook.Normal);
    }

    private static void Discard(GameObject gone)
    {
        gone.SetActive(false);
        Destroy(gone);
    }

    private void AddAnimationButton(AnimationInfo animation)
    {
        var cell = UiKit.Fill(_animationList, animation.Name);
        // One line: the animation's events already flash on the stage and show in the status when it plays.
        var caption = animation.Events.Count == 0 ? animation.Name : animation.Name + " · 事件";
        _animationButtons[animation.Name] = _kit.Button(cell, caption, 18, () => PlayAnimation(animation.Name));
    }

    private void OnFrameEvent(string eventName)
    {
        _lastEvent = eventName;
        _flashText.Value = "事件 " + eventName;
        _flash.KillTweens();
        _flash.Alpha = 1;
        _flash.FadeTo(0, 0.6f).SetDelay(0.4f);
        ShowStatus();
    }

    private void ShowStatus()
    {
        var playing = Current?.CurrentAnimation ?? "";
        _status.Value = _lastEvent is null
            ? $"循环播放 {playing} · 共 {Current?.Animations.Count ?? 0} 个动画"
            : $"循环播放 {playing} · 最近事件 {_lastEvent}";
    }
}
