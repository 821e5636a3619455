using System.Numerics;

namespace KelpMoa.Engine.Rendering;

/// <summary>
/// The orthographic camera over the world (the battle field): <see cref="OrthographicSize"/> world units
/// from the screen centre to its top edge, looking at its object's position.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 6.4f;

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>The first enabled camera of the current world.</summary>
    public static Camera? Main => World.CurrentOrNull is { } world ? MainOf(world) : null;

    public static Camera? MainOf(World world)
    {
        foreach (var camera in world.GetSystem(static _ => new CameraList()).Cameras)
            if (camera.IsActiveAndEnabled) return camera;
        return null;
    }

    private float PixelsPerUnit => GameObject.World is { } world ? world.App.ScreenHeight / (2f * OrthographicSize) : 1f;

    /// <summary>World space to screen pixels (origin bottom-left); z is kept.</summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            var app = GameObject.World?.App;
            var centre = app is null ? Vector2.Zero : new Vector2(app.ScreenWidth, app.ScreenHeight) / 2f;
            var k = PixelsPerUnit;
            var eye = Transform.Position;
            return Matrix4x4.CreateTranslation(-eye.X, -eye.Y, 0) * Matrix4x4.CreateScale(k, k, 1) *
                   Matrix4x4.CreateTranslation(centre.X, centre.Y, 0);
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => Vector3.Transform(world, WorldToScreenMatrix);

    protected override void Awake() => GameObject.World?.GetSystem(static _ => new CameraList()).Cameras.Add(this);

    protected override void OnDestroy() => GameObject.World?.GetSystem(static _ => new CameraList()).Cameras.Remove(this);

    private sealed class CameraList
    {
        public List<Camera> Cameras { get; } = [];
    }
}
