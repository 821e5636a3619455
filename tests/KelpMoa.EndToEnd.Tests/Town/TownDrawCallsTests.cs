using KelpMoa.Client.Town;
using KelpMoa.Engine.Rendering.Atlas;
using Xunit.Abstractions;

namespace KelpMoa.EndToEnd.Tests.Town;

/// <summary>How many draw calls the town's pages take once pictures and glyphs share atlas pages.</summary>
public sealed class TownDrawCallsTests(ITestOutputHelper output) : LocalServerTests
{
    private const int MostCalls = 20;

    [Fact]
    public void Every_town_page_draws_in_at_most_twenty_calls_after_the_login_and_loading_screens_placed_their_pictures()
    {
        using var run = SeededRole.StartOnDevice(Server);
        // Render every frame from the login screen on, so pictures are placed in the order a window meets them.
        var counter = new BatchCounter();
        run.Host.World.Render(counter);
        run.Ui.Click("UICanvas/LoginUI/logo/Button");
        run.RunUntil(() => run.Layer is MainUIContr, 30, () => run.Host.World.Render(counter));

        foreach (var page in new[] { "zhuangbei", "renwu", "maoxian" })
        {
            run.Ui.Click(Equip.TownVisit.MainScreen + "/" + page);
            for (var frame = 0; frame < 30; frame++)
            {
                run.Host.Step();
                run.Host.World.Render(counter);
            }
            output.WriteLine($"town, {page}: {counter.DrawCalls} draw calls on {counter.PageCount} atlas page(s)");
            Assert.InRange(counter.DrawCalls, 1, MostCalls);
        }
    }
}
