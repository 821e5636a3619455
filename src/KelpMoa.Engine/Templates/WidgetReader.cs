/*
 * Adds the component for one widget element to a template object and sets it from the element's
 * attributes. TemplateLoader calls Add for each child element that is not an object; Add wraps the
 * element in Attributes, hands it to the matching branch and finally rejects attributes that no
 * branch asked for. References to other objects cannot be followed yet, as later siblings and
 * children may not exist, so they go into the shared links list, which the loader runs after the
 * whole tree is built. Malformed input throws with the element's position.
 */
using System.Numerics;
using System.Xml.Linq;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.UI;
using static KelpMoa.Engine.Templates.TemplateLoader;

namespace KelpMoa.Engine.Templates;

/// <summary>
/// Turns widget elements into engine components on a template object. Attributes:
/// <list type="bullet">
/// <item>image: sprite, slice ("24" or "l,b,r,t"; makes it sliced), type (simple|sliced|filled), fill (0..1),
/// fillMethod (horizontal|vertical), fillFromEnd, color, raycast, native (size to the sprite)</item>
/// <item>text (its content is the text): size, color, align (upperLeft … lowerRight, or left|center|right), wrap, lineSpacing, raycast</item>
/// <item>button: interactable · toggle: isOn, graphic (child path), group (path from the template root), interactable</item>
/// <item>toggleGroup: allowSwitchOff · slider: min, max, value, whole, fill, handle (child paths), interactable</item>
/// <item>scroll: content, viewport (child paths), horizontal, vertical · grid: cell, spacing, columns or rows, padding ("l,t,r,b"), fit</item>
/// <item>mask (clips children) · group: alpha, interactable, blocksRaycasts</item>
/// </list>
/// References to other objects are resolved once the whole tree exists.
/// </summary>
internal sealed class WidgetReader(Func<string, Sprite?> sprites, string source, string path)
{
    /// <summary>
    /// The component is added at once, while work that needs other objects is appended to links.
    /// Element names are matched with exact case, unlike enum values in attributes.
    /// </summary>
    public void Add(GameObject go, XElement element, List<Action> links)
    {
        var a = new Attributes(element, source);
        switch (element.Name.LocalName)
        {
            case "image": AddImage(go, a); break;
            case "text": AddText(go, element, a); break;
            case "button":
                var button = go.AddComponent<Button>();
                button.Interactable = a.Bool("interactable", true);
                break;
            case "toggle": AddToggle(go, a, links); break;
            case "toggleGroup":
                go.AddComponent<ToggleGroup>().AllowSwitchOff = a.Bool("allowSwitchOff", false);
                break;
            case "slider": AddSlider(go, a, links); break;
            case "scroll": AddScroll(go, a, links); break;
            case "grid": AddGrid(go, a); break;
            case "mask": go.AddComponent<RectMask2D>(); break;
            case "group":
                var group = go.AddComponent<CanvasGroup>();
                group.Alpha = a.Float("alpha", 1f);
                group.Interactable = a.Bool("interactable", true);
                group.BlocksRaycasts = a.Bool("blocksRaycasts", true);
                break;
            default:
                throw Error(source, element, "unknown element");
        }
        // Runs after the branch because it relies on the record of what was read. An attribute
        // must therefore be read in the branch itself, not inside a link, or it is reported as
        // unknown. A mask reads none, so it accepts none.
        a.RejectUnread();
    }

    private void AddImage(GameObject go, Attributes a)
    {
        var image = go.AddComponent<Image>();
        if (a.String("sprite") is { } spriteName)
        {
            image.Sprite = sprites(spriteName);
            if (image.Sprite is null) Log.Warning($"template {path}: sprite \"{spriteName}\" not found");
        }
        if (a.String("slice") is { } slice)
        {
            // The border is parsed even when the sprite was not found, so a malformed slice still
            // throws.
            var border = ParseBorder(slice, a.Element);
            if (image.Sprite is not null) image.Sprite = image.Sprite.WithBorder(border);
            image.Type = ImageType.Sliced;
        }
        // Read after slice so that an explicit type wins: slice="24" with type="simple" ends as
        // simple.
        if (a.String("type") is { } type) image.Type = a.Enum<ImageType>("type", type);
        image.FillAmount = a.Float("fill", 1f);
        if (a.String("fillMethod") is { } method) image.FillMethod = a.Enum<FillMethod>("fillMethod", method);
        image.FillFromEnd = a.Bool("fillFromEnd", false);
        image.Color = a.Color("color", Color.White);
        image.RaycastTarget = a.Bool("raycast", true);
        // Comes after the sprite is set. The object's placement was applied before its widgets, so
        // native sizing also comes after any size attribute.
        if (a.Bool("native", false)) image.SetNativeSize();
    }

    private static void AddText(GameObject go, XElement element, Attributes a)
    {
        var text = go.AddComponent<Text>();
        // The content is not trimmed here, so line breaks and indentation around the words are
        // passed on.
        text.Value = element.Value;
        // The cast drops any fraction: "28.9" gives 28.
        text.FontSize = (int)a.Float("size", 28);
        text.Color = a.Color("color", Color.White);
        if (a.String("align") is { } align) text.Alignment = ParseAlignment(align, a);
        text.Wrap = a.Bool("wrap", true);
        text.LineSpacing = a.Float("lineSpacing", 1f);
        text.RaycastTarget = a.Bool("raycast", false);
    }

    private static void AddToggle(GameObject go, Attributes a, List<Action> links)
    {
        var toggle = go.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(a.Bool("isOn", false));
        toggle.Interactable = a.Bool("interactable", true);
        // This path starts at the toggle's own object, whereas the group path below starts at the
        // template root, so toggles in different branches can name the same group.
        if (a.String("graphic") is { } graphicPath)
            links.Add(() => toggle.Graphic = Child(go, graphicPath, a).GetComponent<Graphic>()
                ?? throw Error(a.Source, a.Element, $"\"{graphicPath}\" has no graphic"));
        if (a.String("group") is { } groupPath)
            links.Add(() => toggle.Group = Child(go.Transform.Root.GameObject, groupPath, a).GetComponent<ToggleGroup>()
                ?? throw Error(a.Source, a.Element, $"\"{groupPath}\" has no toggleGroup"));
    }

    private static void AddSlider(GameObject go, Attributes a, List<Action> links)
    {
        var slider = go.AddComponent<Slider>();
        slider.MinValue = a.Float("min", 0f);
        slider.MaxValue = a.Float("max", 1f);
        slider.WholeNumbers = a.Bool("whole", false);
        slider.Interactable = a.Bool("interactable", true);
        // Without a value the slider starts at its minimum: min="5" alone gives 5.
        var value = a.Float("value", slider.MinValue);
        // Both paths are read now, not in the link, so that they count as read when Add checks for
        // leftovers.
        var fill = a.String("fill");
        var handle = a.String("handle");
        // Added even when neither path is given, because the value is set here, after the range
        // and the rects.
        links.Add(() =>
        {
            if (fill is not null) slider.FillRect = Child(go, fill, a).RectTransform;
            if (handle is not null) slider.HandleRect = Child(go, handle, a).RectTransform;
            slider.SetValueWithoutNotify(value);
        });
    }

    private static void AddScroll(GameObject go, Attributes a, List<Action> links)
    {
        var scroll = go.AddComponent<ScrollRect>();
        scroll.Horizontal = a.Bool("horizontal", false);
        scroll.Vertical = a.Bool("vertical", true);
        // A missing content attribute fails at once; a path that leads nowhere fails only when the
        // link runs.
        var content = a.String("content") ?? throw Error(a.Source, a.Element, "<scroll> needs a \"content\" attribute");
        var viewport = a.String("viewport");
        links.Add(() =>
        {
            scroll.Content = Child(go, content, a).RectTransform;
            if (viewport is not null) scroll.Viewport = Child(go, viewport, a).RectTransform;
        });
    }

    private static void AddGrid(GameObject go, Attributes a)
    {
        var grid = go.AddComponent<GridLayoutGroup>();
        grid.CellSize = a.Vector("cell", new Vector2(100, 100));
        grid.Spacing = a.Vector("spacing", Vector2.Zero);
        if (a.String("rows") is { } rows)
        {
            // Asking for columns here also marks it as read, and gives a clearer error than
            // "unknown attribute" when both are present.
            if (a.String("columns") is not null) throw Error(a.Source, a.Element, "a grid has columns or rows, not both");
            grid.Constraint = GridConstraint.FixedRowCount;
            grid.ConstraintCount = (int)ParseFloat(rows, a.Source, a.Element);
        }
        else
        {
            // Constraint keeps the component's own default here; only rows sets it. Fractions are
            // dropped, so "3.7" gives 3.
            grid.ConstraintCount = (int)a.Float("columns", 1);
        }
        if (a.String("padding") is { } padding)
        {
            // Four numbers are required, with no single-number short form, and top comes second,
            // whereas slice has bottom second.
            var p = padding.Split(',').Select(x => ParseFloat(x, a.Source, a.Element)).ToArray();
            if (p.Length != 4) throw Error(a.Source, a.Element, "padding is \"left,top,right,bottom\"");
            grid.Padding = new Vector4(p[0], p[1], p[2], p[3]);
        }
        grid.FitContent = a.Bool("fit", true);
    }

    /// <summary>
    /// Resolves a path for a link and never returns null: a path with no object throws, reported at
    /// the widget that holds the reference.
    /// </summary>
    private static GameObject Child(GameObject from, string childPath, Attributes a) =>
        from.Transform.Find(childPath)?.GameObject
        ?? throw Error(a.Source, a.Element, $"no object at \"{childPath}\" under \"{from.Name}\"");

    private SliceBorder ParseBorder(string text, XElement element)
    {
        // Every part must be a number before the count is looked at: "24" sets all four sides,
        // "1,2,3,4" sets left 1, bottom 2, right 3 and top 4, and "24," fails on its empty second
        // part.
        var p = text.Split(',').Select(x => ParseFloat(x, source, element)).ToArray();
        return p.Length switch
        {
            1 => SliceBorder.All(p[0]),
            4 => new SliceBorder(p[0], p[1], p[2], p[3]),
            _ => throw Error(source, element, "slice is \"n\" or \"left,bottom,right,top\""),
        };
    }

    /// <summary>
    /// The three short words pick the middle row and must be in lower case; other text must name a
    /// TextAlignment member, in any case.
    /// </summary>
    private static TextAlignment ParseAlignment(string text, Attributes a) => text switch
    {
        "left" => TextAlignment.MiddleLeft,
        "center" => TextAlignment.MiddleCenter,
        "right" => TextAlignment.MiddleRight,
        _ => a.Enum<TextAlignment>("align", text),
    };

    /// <summary>Reads attributes and remembers which were read, so misspelt ones are caught.</summary>
    private sealed class Attributes(XElement element, string source)
    {
        /// <summary>
        /// Filled only by String, so the typed readers go through it to have their names counted.
        /// </summary>
        private readonly HashSet<string> _read = [];

        public XElement Element => element;

        public string Source => source;

        /// <summary>
        /// The name is recorded even when the attribute is absent, and null then tells the caller
        /// to use its fallback.
        /// </summary>
        public string? String(string name)
        {
            _read.Add(name);
            return element.Attribute(name)?.Value;
        }

        /// <summary>
        /// The fallback covers only a missing attribute; one that is present but empty is an error,
        /// as it is not a number.
        /// </summary>
        public float Float(string name, float fallback) =>
            String(name) is { } v ? ParseFloat(v, source, element) : fallback;

        public bool Bool(string name, bool fallback) =>
            String(name) is { } v ? ParseBool(v, source, element) : fallback;

        public Vector2 Vector(string name, Vector2 fallback) =>
            String(name) is { } v ? ParseVector(v, source, element) : fallback;

        /// <summary>
        /// The engine's Color type is written in full in the body because this method's name hides
        /// it.
        /// </summary>
        public Color Color(string name, Color fallback) =>
            String(name) is not { } v ? fallback
            : KelpMoa.Engine.Color.TryFromHex(v, out var c) ? c
            : throw Error(source, element, $"\"{v}\" is not a colour");

        /// <summary>
        /// Takes a value the caller has already got from String; the name serves only the error
        /// text. TryParse also accepts numbers, so IsDefined is needed to turn away those that
        /// match no member.
        /// </summary>
        public T Enum<T>(string name, string value) where T : struct, System.Enum =>
            System.Enum.TryParse<T>(value, ignoreCase: true, out var result) && System.Enum.IsDefined(result)
                ? result
                : throw Error(source, element, $"{name} \"{value}\" is not one of {string.Join(", ", System.Enum.GetNames<T>())}");

        public void RejectUnread()
        {
            foreach (var attribute in element.Attributes())
                if (!_read.Contains(attribute.Name.LocalName))
                    throw Error(source, element, $"unknown attribute \"{attribute.Name.LocalName}\"");
        }
    }
}
