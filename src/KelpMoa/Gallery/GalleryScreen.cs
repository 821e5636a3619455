/*
 * Builds the gallery's object tree once, then switches between four pages that all stay alive.
 * Build opens the assets, adds this component to a full-size root and calls Compose, which fills
 * the fields the other methods rely on. Tabs, pages and TabNames share one index, so their order
 * must match. Clicks and number keys both end in ShowTab, while Update passes the arrow keys to
 * the active page.
 */
using System.Numerics;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Gallery;

/// <summary>
/// The content gallery: a title with the totals, a row of tabs (pictures, models, effects, sounds) and the
/// chosen tab's page on a panel. The arrow keys page or step, 1 to 4 choose a tab, Escape quits.
/// </summary>
public sealed class GalleryScreen : Component
{
    public const string ObjectName = "Gallery";

    /// <summary>The tabs in order: object name and caption.</summary>
    public static readonly IReadOnlyList<(string Name, string Caption)> TabNames =
        [("pictures", "图片"), ("models", "模型"), ("effects", "特效"), ("sounds", "声音")];

    private readonly List<Button> _tabs = [];
    private readonly List<GameObject> _pages = [];
    private UiKit _kit = null!;

    public GalleryCatalog Catalog { get; private set; } = null!;

    public PicturePage Pictures { get; private set; } = null!;

    public ModelStagePage Models { get; private set; } = null!;

    public ModelStagePage Effects { get; private set; } = null!;

    public SoundPage Sounds { get; private set; } = null!;

    public int ActiveTab { get; private set; }

    /// <summary>Opens the world's packaged content and builds the gallery on its canvas.</summary>
    public static GalleryScreen Build(Canvas canvas)
    {
        var world = canvas.GameObject.World ?? throw new ArgumentException("The canvas is not in a world.", nameof(canvas));
        var assets = GalleryAssets.Open(world);
        var root = UiKit.Fill(canvas.Transform, ObjectName);
        var screen = root.GameObject.AddComponent<GalleryScreen>();
        screen.Compose(new UiKit(assets), assets);
        return screen;
    }

    /// <summary>
    /// Clamps an index outside the range to the nearest tab, then activates that page alone and
    /// restyles each tab button to match.
    /// </summary>
    public void ShowTab(int index)
    {
        ActiveTab = Math.Clamp(index, 0, _pages.Count - 1);
        for (var i = 0; i < _pages.Count; i++)
        {
            _pages[i].SetActive(i == ActiveTab);
            _kit.SetTabLook(_tabs[i], i == ActiveTab);
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Application.Quit();
        // The digit codes are consecutive, so i = 2 tests the 3 key and opens the effects tab.
        for (var i = 0; i < _pages.Count; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i)) ShowTab(i);
        // Right wins when both arrows go down in the same frame.
        var step = Input.GetKeyDown(KeyCode.RightArrow) ? 1 : Input.GetKeyDown(KeyCode.LeftArrow) ? -1 : 0;
        if (step != 0 && _pages[ActiveTab].GetComponent<IGalleryPage>() is { } page) page.Step(step);
    }

    private void Compose(UiKit kit, GalleryAssets assets)
    {
        _kit = kit;
        Catalog = GalleryCatalog.From(assets.Tables, assets.Manifest);
        var rect = RectTransform!;
        rect.GameObject.AddComponent<Image>().Color = UiKit.DeepSea;

        var header = UiKit.Strip(rect, "Header", 120, atTop: true);
        UiKit.Label(UiKit.At(header, "Title", new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(680, 56)), "海带冒险 · 内容图鉴", 40, Color.White);
        UiKit.Label(UiKit.At(header, "Totals", new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(680, 34)),
            $"图片 {Catalog.Pictures.Count} · 模型 {Catalog.Models.Count} · 特效 {Catalog.Effects.Count} · 声音 {Catalog.Sounds.Count} · ← → 翻页 · Esc 退出",
            20, UiKit.Gold);

        var tabs = UiKit.Strip(rect, "Tabs", 76, atTop: true);
        tabs.AnchoredPosition -= new Vector2(0, 124);
        for (var i = 0; i < TabNames.Count; i++)
        {
            // The click handler needs its own copy: a for loop shares one i, which would be 4 by
            // the time of a click, and ShowTab would clamp that to the sounds tab.
            var index = i;
            var tab = UiKit.At(tabs, TabNames[i].Name, new Vector2(0, 0.5f), new Vector2(96 + i * 176, 0), new Vector2(164, 68));
            _tabs.Add(kit.Button(tab, TabNames[i].Caption, 30, () => ShowTab(index)));
        }

        // The top inset of 212 clears the tab strip, which starts at 124 and is 76 high, and
        // leaves a gap of 12.
        var body = UiKit.Fill(rect, "Body", new Vector4(12, 12, 12, 212));
        kit.Panel(body, "ui/panel", 48, UiKit.Paper);
        // Page appends to _pages, so these calls must run in index order, or a tab would open
        // another tab's page.
        Pictures = Page<PicturePage>(body, 0);
        Pictures.Build(kit, assets, Catalog.Pictures);
        Models = Page<ModelStagePage>(body, 1);
        Models.Build(kit, assets, Catalog.Models);
        Effects = Page<ModelStagePage>(body, 2);
        Effects.Build(kit, assets, Catalog.Effects);
        Sounds = Page<SoundPage>(body, 3);
        Sounds.Build(kit, assets, Catalog.Sounds);
        // Comes last because it needs the tabs and pages in place; it hides the three pages not
        // chosen.
        ShowTab(0);
    }

    private T Page<T>(RectTransform body, int index) where T : Component, new()
    {
        var page = UiKit.Fill(body, TabNames[index].Name, new Vector4(36, 32, 36, 36));
        _pages.Add(page.GameObject);
        return page.GameObject.AddComponent<T>();
    }
}
