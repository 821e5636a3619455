using KelpMoa.Benchmarks.Desktop;

// Desktop frame times in a real window, turn by turn with a plain MonoGame window drawing the same quads in one batch.
// Needs a display; run-under-xvfb.sh beside this file gives it a virtual one with software OpenGL.

// run-under-xvfb.sh battle [frames]: the busiest battle.
if (args.Length > 0 && args[0] == BattleWindow.Command)
{
    BattleWindow.Run(args.Length > 1 && int.TryParse(args[1], out var battleFrames) && battleFrames > 0 ? battleFrames : 1500);
    return;
}

// The windows one round is made of, as the measurements start them.
if (args.Length == 3 && args[0] == CeilingWindow.Command)
{
    CeilingWindow.Run(args[1], int.Parse(args[2]));
    return;
}
if (args.Length == 2 && args[0] == BusyWindow.WindowCommand)
{
    BusyWindow.RunWindow(int.Parse(args[1]));
    return;
}
if (args.Length == 2 && args[0] == BattleWindow.WindowCommand)
{
    BattleWindow.RunWindow(int.Parse(args[1]));
    return;
}

// run-under-xvfb.sh [frames]: the busy scene.
BusyWindow.Run(args.Length > 0 && int.TryParse(args[0], out var asked) && asked > 0 ? asked : 1000);
