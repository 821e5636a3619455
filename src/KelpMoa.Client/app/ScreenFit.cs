using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Client.App;

/// <summary>
/// Keeps the world camera's visible width at 24 × <see cref="targetaspect"/> units on screens wider than
/// the portrait layout; narrower screens keep the authored size.
/// </summary>
public sealed class ScreenFit : Component
{
    public float targetaspect = 0.45f;

    protected override void Start()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        var aspect = Screen.Width / (float)Screen.Height;
        if (aspect * 24f > targetaspect * 24f)
            camera.OrthographicSize = targetaspect * 24f / aspect * 0.5f;
    }
}
