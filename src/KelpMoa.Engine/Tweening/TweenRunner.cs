/*
 * Collects each tween as its constructor runs and steps the playable ones when the world raises
 * AfterUpdates. Tweens placed in a sequence are skipped and dropped here, because the sequence
 * positions them through GoTo.
 */
namespace KelpMoa.Engine.Tweening;

/// <summary>The free-standing tweens of one world, advanced once per frame after the routines.</summary>
internal sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tween> _tweens = [];

    public TweenRunner(World world)
    {
        _world = world;
        world.AfterUpdates += Update;
    }

    public int Count => _tweens.Count;

    public void Add(Tween tween) => _tweens.Add(tween);

    public int KillAll(EngineObject target, bool complete)
    {
        var killed = 0;
        // Iterates a copy because completing a tween runs its callback, which may create tweens
        // and so grow the list.
        foreach (var tween in _tweens.ToArray())
        {
            if (tween.IsNested || !tween.IsPlaying || !tween.Animates(target)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    private void Update()
    {
        var frame = _world.Clock.FrameCount;
        var dt = _world.Clock.DeltaTime;
        var count = _tweens.Count;
        // Callbacks may append tweens during the loop; the count taken beforehand leaves those for
        // a later frame, and indexing tolerates the growth where foreach would throw.
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsNested || !tween.IsPlaying || tween.CreatedFrame >= frame) continue;
            if (!tween.IsAlive)
            {
                tween.Kill();
                continue;
            }
            try
            {
                tween.Advance(dt);
            }
            catch (Exception ex)
            {
                // A throwing callback ends its tween, not the frame.
                tween.Kill();
                _world.ReportFailure(null, ex);
            }
        }
        _tweens.RemoveAll(static t => t.IsNested || !t.IsPlaying);
    }
}

internal static class WorldTweens
{
    public static TweenRunner Tweens(this World world) => world.GetSystem(static w => new TweenRunner(w));
}
