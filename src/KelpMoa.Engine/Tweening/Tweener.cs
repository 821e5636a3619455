/*
 * Interpolates between two ends through the delegates it was given. The base class's GoTo calls
 * Begin once, after the delay, to fix both ends, then Render for each position, so loops and
 * replays reuse the captured values.
 */
namespace KelpMoa.Engine.Tweening;

/// <summary>Moves one value from where it is when the tween begins to its end.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly EngineObject _target;
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T> _endFromStart;
    private readonly Func<T, T, float, T> _lerp;
    private T _from = default!;
    private T _to = default!;

    internal Tweener(EngineObject target, Func<T> getter, Action<T> setter, Func<T, T> endFromStart, float duration,
        Func<T, T, float, T> lerp)
    {
        _target = target;
        _getter = getter;
        _setter = setter;
        _endFromStart = endFromStart;
        _lerp = lerp;
        Duration = Math.Max(0f, duration);
    }

    internal override bool TargetsAlive() => _target;

    /// <summary>
    /// A GameObject also matches tweens on its components, while a component matches only itself.
    /// </summary>
    internal override bool Animates(EngineObject target) =>
        ReferenceEquals(_target, target) || (target is GameObject go && _target is Component c && c.GameObject == go);

    protected override void Begin()
    {
        _from = _getter();
        _to = _endFromStart(_from);
    }

    /// <summary>
    /// Easing is applied after a yoyo has flipped the progress, so the way back retraces the same
    /// curve.
    /// </summary>
    protected override void Render(float progress, float localTime) =>
        _setter(_lerp(_from, _to, Evaluate(Ease, progress)));
}
