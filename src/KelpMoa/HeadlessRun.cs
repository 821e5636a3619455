using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;

namespace KelpMoa;

/// <summary>Runs a world without a window in fixed 1/60 s steps, for a number of frames or until it quits.</summary>
internal static class HeadlessRun
{
    public const float Step = 1f / 60f;

    public static void Run(World world, int? frames)
    {
        var renderer = new NullRenderer();
        for (var frame = 0; frames is null || frame < frames; frame++)
        {
            if (world.App.QuitRequested) return;
            world.Tick(Step);
            world.Render(renderer);
        }
    }
}
