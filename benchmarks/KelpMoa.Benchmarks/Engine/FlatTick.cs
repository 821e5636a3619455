using System.Numerics;

namespace KelpMoa.Benchmarks.Engine;

/// <summary>
/// The ceiling of the <see cref="BusyScene"/>'s frame step: the same 500 turning objects and 200 looping
/// moves as plain arrays updated in a loop, with none of the scene's components, clock or tween bookkeeping.
/// </summary>
internal sealed class FlatTick
{
    private readonly float[] _angles = new float[BusyScene.WorldObjects / 4];
    private readonly Vector3[] _starts = new Vector3[BusyScene.Tweens];
    private readonly Vector3[] _positions = new Vector3[BusyScene.Tweens];
    private readonly float[] _durations = new float[BusyScene.Tweens];
    private readonly float[] _elapsed = new float[BusyScene.Tweens];

    public FlatTick()
    {
        for (var i = 0; i < BusyScene.Tweens; i++)
        {
            _starts[i] = new Vector3(i % 10 * 0.5f, i / 10 % 10 * 0.5f, 0);
            _durations[i] = 0.5f + i % 7 * 0.1f;
        }
    }

    public void Step(float deltaTime)
    {
        for (var i = 0; i < _angles.Length; i++) _angles[i] += 30f * deltaTime;
        for (var i = 0; i < _positions.Length; i++)
        {
            var t = (_elapsed[i] += deltaTime) / _durations[i];
            var phase = t % 2f;
            var eased = Ease(phase <= 1f ? phase : 2f - phase);
            _positions[i] = _starts[i] + new Vector3(0, (1 + i % 5) * eased, 0);
        }
    }

    public float Checksum => _angles[^1] + _positions[^1].Y;

    private static float Ease(float t) => 1f - (1f - t) * (1f - t);
}
