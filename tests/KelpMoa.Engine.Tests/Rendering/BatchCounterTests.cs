/*
 * Measures what a frame costs by rendering UI scenes into a BatchCounter instead of a window. One
 * test grows a single scene and renders it after each addition, so each expected count includes
 * what was drawn before. The other keeps one counter across three renders to see whether equal
 * pictures use up new atlas pages.
 */
using System.Numerics;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Rendering.Atlas;
using KelpMoa.Engine.Tests.UI;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Tests.Rendering;

public sealed class BatchCounterTests
{
    [Fact]
    public void Pictures_plain_panels_and_labels_in_any_order_take_one_call_until_a_clip_or_a_page_changes_it()
    {
        var ui = new UiScene(540, 960);
        // Six textures of different widths, 64 to 69, so a single draw call is possible only if
        // they share an atlas page.
        var icons = Enumerable.Range(0, 6).Select(i => new Sprite($"icon{i}", AtlasPagesTests.TextureOf(64 + i, 64))).ToList();
        for (var i = 0; i < 30; i++)
        {
            var card = ui.Box($"card{i}", new Vector2(0, i * 10), new Vector2(100, 40));
            card.GetComponent<Image>()!.Sprite = icons[i % icons.Count];
            ui.Box($"plain{i}", Vector2.Zero, new Vector2(20, 20), card); // an image without a sprite: a plain quad
            var label = GameObject.CreateUI("label");
            label.Transform.SetParent(card.Transform, worldPositionStays: false);
            label.AddComponent<Text>().Value = $"士兵 {i}";
        }
        var counter = new BatchCounter();
        ui.World.Render(counter);
        Assert.Equal(1, counter.DrawCalls);

        // A scrolling list clips its content: the clipped stretch is a call of its own.
        var list = ui.Box("list", Vector2.Zero, new Vector2(200, 200));
        list.AddComponent<RectMask2D>();
        ui.Box("row", Vector2.Zero, new Vector2(100, 20), list).GetComponent<Image>()!.Sprite = icons[0];
        ui.Box("after", Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!.Sprite = icons[1];
        ui.World.Render(counter);
        // The count is for this frame alone: one call before the clip, one for the row inside it
        // and one for the box after it.
        Assert.Equal(3, counter.DrawCalls);

        // A picture larger than a page keeps its own texture, and the next picture goes back to the page.
        ui.Box("huge", Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!.Sprite = new Sprite("huge", AtlasPagesTests.TextureOf(AtlasPages.DefaultPageSize, 8));
        ui.Box("last", Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!.Sprite = icons[2];
        ui.World.Render(counter);
        // The three calls from before, plus one for the huge picture's own texture and one for the
        // return to the page.
        Assert.Equal(5, counter.DrawCalls);
        Assert.Equal(1, counter.PageCount);
    }

    [Fact]
    public void Pictures_drawn_again_from_a_reopened_bundle_take_the_places_they_had()
    {
        var ui = new UiScene(540, 960);
        var counter = new BatchCounter();
        int? pagesAfterFirstOpening = null;
        for (var opening = 0; opening < 3; opening++)
        {
            // Each opening decodes its pictures into new textures with the same bytes.
            for (var i = 0; i < 8; i++)
                ui.Box($"picture{opening}-{i}", Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!.Sprite =
                    new Sprite($"picture{i}", AtlasPagesTests.TextureOf(1500 + i, 1500));
            // Boxes from earlier openings stay in the scene, so the third frame draws 24 pictures
            // from 24 textures, with only 8 different contents among them.
            ui.World.Render(counter);
            pagesAfterFirstOpening ??= counter.PageCount;
        }

        Assert.True(pagesAfterFirstOpening > 1, "eight different large pictures fill more than one page");
        Assert.Equal(pagesAfterFirstOpening, counter.PageCount);
    }
}
