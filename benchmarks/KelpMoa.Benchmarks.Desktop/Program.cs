using KelpMoa.Benchmarks.Desktop;

// Desktop frame times in a real window, each beside a plain MonoGame window drawing as many quads in one batch.
// Needs a display; run-under-xvfb.sh beside this file gives it a virtual one with software OpenGL.

// run-under-xvfb.sh battle [frames]: the busiest battle.
if (args.Length > 0 && args[0] == BattleWindow.Command)
{
    BattleWindow.Run(args.Length > 1 && int.TryParse(args[1], out var battleFrames) && battleFrames > 0 ? battleFrames : 1500);
    return;
}

// The ceiling window, as the measurements start it.
if (args.Length == 3 && args[0] == CeilingWindow.Command)
{
    CeilingWindow.Run(args[1], int.Parse(args[2]));
    return;
}

// run-under-xvfb.sh [frames]: the busy scene.
BusyWindow.Run(args.Length > 0 && int.TryParse(args[0], out var asked) && asked > 0 ? asked : 1000);
