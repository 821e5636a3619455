/*
 * Both paths build the same GalleryScreen on a canvas before the first frame, then run frames
 * until the limit or a quit. The outcome becomes an exit code: 0 after a normal end, 1 when a
 * table or file fails to load; other exceptions pass through to the caller.
 */
using KelpMoa.Engine;
using KelpMoa.Engine.Desktop;
using KelpMoa.Engine.Hosting;
using KelpMoa.Engine.UI;
using KelpMoa.Tables;

namespace KelpMoa.Gallery;

/// <summary>Runs the content gallery over the packaged folder next to the executable, in the window or headless.</summary>
public static class GalleryLaunch
{
    public static int Run(LaunchOptions options)
    {
        try
        {
            if (options.Headless) RunHeadless(options.Frames);
            else RunInWindow(options.Frames);
            return 0;
        }
        catch (Exception e) when (e is TableLoadException or FileNotFoundException)
        {
            Console.Error.WriteLine("KelpMoa: the gallery cannot open the packaged content: " + e.Message);
            return 1;
        }
    }

    private static void RunHeadless(int? frames)
    {
        var host = new HeadlessHost { FailOnComponentError = false };
        GalleryScreen.Build(host.Canvas);
        // A null limit loops until a quit is requested; a limit of 3 steps frames 0, 1 and 2.
        for (var frame = 0; frames is not { } limit || frame < limit; frame++)
        {
            if (host.World.App.QuitRequested) break;
            host.Step();
        }
    }

    private static void RunInWindow(int? frames)
    {
        var world = new World();
        using var desktop = new DesktopHost(world, new DesktopHostOptions { Title = "KelpMoa · 内容图鉴", FrameLimit = frames });
        GalleryScreen.Build(Canvas.Create(world));
        desktop.Run();
    }
}
