using System.Runtime.CompilerServices;
using KelpMoa.Engine.Assets;

namespace KelpMoa.Client.Presentation;

/// <summary>
/// The presentation components content authors place in templates: &lt;outline color="#rrggbb" width="1"/&gt;
/// on a text object (<see cref="OutlineEx"/>) and &lt;bossDigeEffect/&gt; on a boss-cell effect.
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
    }
}
