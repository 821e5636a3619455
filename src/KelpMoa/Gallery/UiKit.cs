using System.Numerics;
using KelpMoa.Client.Presentation;
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.UI;

namespace KelpMoa.Gallery;

/// <summary>The gallery's look of a button: orange when chosen, blue otherwise.</summary>
public enum ButtonLook
{
    Normal,
    Chosen,
}

/// <summary>
/// Builds the gallery's widgets from the UI kit pictures of the packaged content (panels, buttons, tabs),
/// falling back to plain colours for a piece no template packed.
/// </summary>
public sealed class UiKit(GalleryAssets assets)
{
    public static readonly Color Ink = Color.FromHex("#3a2840");
    public static readonly Color Paper = Color.FromHex("#fff8ec");
    public static readonly Color Sea = Color.FromHex("#14506b");
    public static readonly Color DeepSea = Color.FromHex("#0d3447");
    public static readonly Color Gold = Color.FromHex("#f7c948");
    public static readonly Color Muted = Color.FromHex("#8a7a86");

    /// <summary>A UI object filling its parent, inset by <paramref name="inset"/> (left, bottom, right, top).</summary>
    public static RectTransform Fill(Transform parent, string name, Vector4 inset = default)
    {
        var rect = Node(parent, name);
        Place(rect, Vector2.Zero, Vector2.One, new Vector2(inset.X, inset.Y), new Vector2(-inset.Z, -inset.W));
        return rect;
    }

    /// <summary>A UI object of <paramref name="size"/> whose centre sits at <paramref name="position"/> from the anchor point.</summary>
    public static RectTransform At(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Node(parent, name);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A band across the whole width of the parent, <paramref name="height"/> high, at its top or bottom edge.</summary>
    public static RectTransform Strip(Transform parent, string name, float height, bool atTop)
    {
        var rect = Node(parent, name);
        var edge = atTop ? 1f : 0f;
        Place(rect, new Vector2(0, edge), new Vector2(1, edge), new Vector2(0, atTop ? -height : 0), new Vector2(0, atTop ? 0 : height));
        return rect;
    }

    /// <summary>Stretches between anchors, offset from them in reference pixels.</summary>
    public static void Place(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = offsetMax - offsetMin;
        rect.AnchoredPosition = offsetMin + rect.SizeDelta * rect.Pivot;
    }

    /// <summary>A nine-sliced kit picture (plain <paramref name="fallback"/> colour without it) on the object.</summary>
    public Image Panel(RectTransform rect, string kitPicture, float slice, Color fallback)
    {
        var image = rect.GameObject.AddComponent<Image>();
        if (assets.Kit(kitPicture, slice) is { } sprite)
        {
            image.Sprite = sprite;
            image.Type = ImageType.Sliced;
        }
        else
        {
            image.Color = fallback;
        }
        return image;
    }

    public static Text Label(RectTransform rect, string value, int size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Wrap = true;
        return text;
    }

    /// <summary>A kit button with a centred label (the child "Label").</summary>
    public Button Button(RectTransform rect, string caption, int fontSize, Action onClick, ButtonLook look = ButtonLook.Normal)
    {
        var image = rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Label(Fill(rect, "Label", new Vector4(8, 4, 8, 8)), caption, fontSize, Color.White);
        // On a small button the kit's light top highlight fills most of the face; an ink outline keeps the
        // white caption readable over it.
        var outline = label.GameObject.AddComponent<OutlineEx>();
        outline.OutlineColor = Ink;
        outline.OutlineWidth = 2;
        SetLook(button, look);
        button.OnClick.AddListener(onClick);
        return button;
    }

    public void SetLook(Button button, ButtonLook look)
    {
        if (button.TargetGraphic is not Image image) return;
        var (picture, fallback) = look == ButtonLook.Chosen ? ("ui/btn_orange", Color.FromHex("#f08a24")) : ("ui/btn_blue", Color.FromHex("#3a8fd0"));
        image.Sprite = assets.Kit(picture, 32);
        image.Type = ImageType.Sliced;
        image.Color = image.Sprite is null ? fallback : Color.White;
    }

    /// <summary>A tab of the top row; the kit's tab pictures when packed, else the buttons.</summary>
    public void SetTabLook(Button tab, bool chosen)
    {
        if (tab.TargetGraphic is not Image image) return;
        if (assets.Kit(chosen ? "ui/tab_on" : "ui/tab_off", 24) is { } sprite)
        {
            image.Sprite = sprite;
            image.Type = ImageType.Sliced;
            image.Color = Color.White;
        }
        else
        {
            SetLook(tab, chosen ? ButtonLook.Chosen : ButtonLook.Normal);
        }
    }

    /// <summary>
    /// A vertical list that scrolls by dragging, clipped to its rectangle; children added to the returned
    /// content are laid out in a grid of <paramref name="columns"/>.
    /// </summary>
    public static RectTransform ScrollList(RectTransform rect, Vector2 cellSize, int columns, Vector2 spacing)
    {
        // A clear backing catches drags that start between the items.
        rect.GameObject.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        rect.GameObject.AddComponent<RectMask2D>();
        var scroll = rect.GameObject.AddComponent<ScrollRect>();
        var content = Node(rect, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = cellSize;
        grid.Spacing = spacing;
        grid.ConstraintCount = columns;
        grid.FitContent = true;
        scroll.Content = content;
        return content;
    }

    private static RectTransform Node(Transform parent, string name)
    {
        var go = GameObject.CreateUI(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go.RectTransform!;
    }
}
