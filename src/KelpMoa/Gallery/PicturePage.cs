using System.Numerics;
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.UI;

namespace KelpMoa.Gallery;

/// <summary>A gallery tab whose content the arrow keys step through.</summary>
public interface IGalleryPage
{
    /// <summary>Moves to the next (+1) or previous (-1) page or item, wrapping around.</summary>
    void Step(int delta);
}

/// <summary>
/// Every picture of the image table as a tile (the picture fitted into the tile, its id and path below),
/// sixteen to a page.
/// </summary>
public sealed class PicturePage : Component, IGalleryPage
{
    public const int Columns = 4;
    public const int Rows = 4;
    public const int PerPage = Columns * Rows;

    private static readonly Vector2 _tileSize = new(150, 196);
    private static readonly Vector2 _pictureBox = new(128, 124);

    private readonly List<GameObject> _tiles = [];
    private Text _pageLabel = null!;
    private GridLayoutGroup _grid = null!;

    public IReadOnlyList<GalleryEntry> Entries { get; private set; } = [];

    /// <summary>The tiles in id order, each named by its resource id.</summary>
    public IReadOnlyList<GameObject> Tiles => _tiles;

    public int Page { get; private set; }

    public int PageCount => Math.Max(1, (Entries.Count + PerPage - 1) / PerPage);

    public void Build(UiKit kit, GalleryAssets assets, IReadOnlyList<GalleryEntry> pictures)
    {
        Entries = pictures;
        var rect = RectTransform!;
        var grid = UiKit.Fill(rect, "Grid", new Vector4(0, 96, 0, 0));
        var layout = _grid = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = _tileSize;
        layout.Spacing = new Vector2(10, 10);
        layout.ConstraintCount = Columns;
        layout.FitContent = false;
        layout.Padding = new Vector4((grid.Size.X - Columns * _tileSize.X - (Columns - 1) * 10) / 2, 0, 0, 0);
        foreach (var entry in pictures) _tiles.Add(Tile(kit, grid, entry, assets.Resource(entry.Id) as Sprite));

        var pager = UiKit.Strip(rect, "Pager", 80, atTop: false);
        kit.Button(UiKit.At(pager, "Prev", new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(170, 72)), "◀ 上一页", 26, () => Step(-1));
        kit.Button(UiKit.At(pager, "Next", new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(170, 72)), "下一页 ▶", 26, () => Step(1));
        _pageLabel = UiKit.Label(UiKit.At(pager, "Page", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 72)), "", 24, UiKit.Ink);
        ShowPage(0);
    }

    public void Step(int delta) => ShowPage(((Page + delta) % PageCount + PageCount) % PageCount);

    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, PageCount - 1);
        for (var i = 0; i < _tiles.Count; i++) _tiles[i].SetActive(i / PerPage == Page);
        _grid.ApplyLayout();
        _pageLabel.Value = $"第 {Page + 1} / {PageCount} 页 · 共 {Entries.Count} 张";
    }

    private static GameObject Tile(UiKit kit, RectTransform grid, GalleryEntry entry, Sprite? sprite)
    {
        var tile = UiKit.Fill(grid, entry.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        kit.Panel(tile, "ui/panel_inner", 24, UiKit.Paper);
        var picture = UiKit.At(tile, "Picture", new Vector2(0.5f, 1), new Vector2(0, -8 - _pictureBox.Y / 2), _pictureBox);
        var image = picture.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        if (sprite is null)
        {
            image.Color = Color.FromHex("#d94f4f");
            UiKit.Label(UiKit.Fill(picture, "Missing"), "未打包", 22, Color.White);
        }
        else
        {
            image.Sprite = sprite;
            // Fitted inside the box, keeping the picture's shape; small icons grow at most to twice their size.
            var scale = MathF.Min(2f, MathF.Min(_pictureBox.X / sprite.Width, _pictureBox.Y / sprite.Height));
            picture.SizeDelta = new Vector2(sprite.Width, sprite.Height) * scale;
        }
        UiKit.Label(UiKit.At(tile, "Id", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(140, 26)), entry.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), 20, UiKit.Ink);
        // Folder and name on a line each: wrapped anywhere, a long path ran out of the tile.
        var path = UiKit.Label(UiKit.At(tile, "Path", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(144, 36)), TwoLinePath(entry.Path), 14, UiKit.Muted);
        path.Wrap = false;
        return tile.GameObject;
    }

    /// <summary>"folder/name" as "folder/" over "name".</summary>
    public static string TwoLinePath(string path) => path.Insert(path.LastIndexOf('/') + 1, "\n");
}
