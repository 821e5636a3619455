using System.Runtime.CompilerServices;
using KelpMoa.Engine.Assets;

namespace KelpMoa.Client.Presentation;

/// <summary>
/// The presentation components content authors place in templates: &lt;outline color="#rrggbb" width="1"/&gt;
/// on a text object (<see cref="OutlineEx"/>), &lt;bossDigeEffect/&gt; on a boss-cell effect, and
/// &lt;sprite sprite="ui/name" pixelsPerUnit="100" sortingOrder="0" color="#rrggbbaa"/&gt;, a picture drawn in
/// the world (the battle field's ground, a unit's shadow).
/// </summary>
public static class PresentationTemplateElements
{
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255",
        Justification = "The game's templates may name these elements, so they are registered as soon as the game's code is loaded.")]
    internal static void Register()
    {
        TemplateExtensions.Register("outline", (target, e) =>
        {
            var outline = target.AddComponent<OutlineEx>();
            outline.OutlineColor = e.Color("color", Engine.Color.White);
            outline.OutlineWidth = (int)e.Float("width", 1f);
        });
        TemplateExtensions.Register("bossDigeEffect", (target, _) => target.AddComponent<BossDigeEffect>());
        TemplateExtensions.Register("sprite", (target, e) =>
        {
            var sprite = target.AddComponent<Engine.Rendering.SpriteRenderer>();
            sprite.Sprite = e.Asset<Engine.Rendering.Sprite>("sprite", AssetKind.Sprite);
            sprite.PixelsPerUnit = e.Float("pixelsPerUnit", 100f);
            sprite.SortingOrder = (int)e.Float("sortingOrder", 0f);
            sprite.Color = e.Color("color", Engine.Color.White);
        });
    }
}
