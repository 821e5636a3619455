/*
 * Draws a fixed list of quads with one texture in one sprite batch, to give a frame time to
 * compare a measured window with. LoadContent turns each quad's corners into a position, rotation
 * and scale once, so Draw only replays that array. Draw counts the frame and calls the supplied
 * callback, and Update exits once the count reaches the limit.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace KelpMoa.Benchmarks.Desktop;

/// <summary>
/// The ceiling for a desktop frame: a plain MonoGame window of the same size that draws the same quads (one
/// picture stretched and turned to each quad's place) with one sprite batch, as fast as it can.
/// </summary>
internal sealed class PlainQuads : Game
{
    private readonly IReadOnlyList<(System.Numerics.Vector2 TopLeft, System.Numerics.Vector2 TopRight, System.Numerics.Vector2 BottomLeft)> _quads;
    private readonly int _frameLimit;
    private readonly byte[] _png;
    private readonly Action _frameDrawn;
    private SpriteBatch? _batch;
    private Texture2D? _texture;
    private (Vector2 Position, float Rotation, Vector2 Scale)[] _places = [];
    private int _frames;

    public PlainQuads(IReadOnlyList<(System.Numerics.Vector2, System.Numerics.Vector2, System.Numerics.Vector2)> quads, int frameLimit, byte[] png,
        Action frameDrawn, int width = 540, int height = 960)
    {
        _quads = quads;
        _frameLimit = frameLimit;
        _png = png;
        _frameDrawn = frameDrawn;
        // With vertical sync and the fixed time step both off, frames follow each other without
        // waiting; either one left on would hold the intervals to a set rate.
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = width, PreferredBackBufferHeight = height, SynchronizeWithVerticalRetrace = false };
        IsFixedTimeStep = false;
        Window.Title = "plain quads";
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        using var stream = new MemoryStream(_png);
        _texture = Texture2D.FromStream(GraphicsDevice, stream);
        // The top edge gives the angle and the horizontal scale, the left edge only its length:
        // with a 50 pixel wide picture, a top edge from (10, 20) to (110, 20) gives rotation 0 and
        // scale 2.
        _places = _quads.Select(q =>
        {
            var across = q.TopRight - q.TopLeft;
            var down = q.BottomLeft - q.TopLeft;
            return (new Vector2(q.TopLeft.X, q.TopLeft.Y), MathF.Atan2(across.Y, across.X),
                new Vector2(across.Length() / _texture.Width, down.Length() / _texture.Height));
        }).ToArray();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_frames >= _frameLimit) Exit();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
        foreach (var (position, rotation, scale) in _places)
            _batch.Draw(_texture, position, null, Color.White, rotation, Vector2.Zero, scale, SpriteEffects.None, 0);
        _batch.End();
        _frames++;
        _frameDrawn();
    }

    protected override void UnloadContent()
    {
        _texture?.Dispose();
        _batch?.Dispose();
    }
}
