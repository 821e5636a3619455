using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace KelpMoa.Benchmarks.Desktop;

/// <summary>
/// The ceiling for a desktop frame: a plain MonoGame window of the same size that draws the same number of
/// small textured quads per frame with one sprite batch, as fast as it can.
/// </summary>
internal sealed class PlainQuads : Game
{
    private readonly int _quads;
    private readonly int _frameLimit;
    private readonly byte[] _png;
    private readonly Action _frameDrawn;
    private SpriteBatch? _batch;
    private Texture2D? _texture;
    private Rectangle[] _places = [];
    private int _frames;

    public PlainQuads(int quads, int frameLimit, byte[] png, Action frameDrawn, int width = 540, int height = 960)
    {
        _quads = quads;
        _frameLimit = frameLimit;
        _png = png;
        _frameDrawn = frameDrawn;
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = width, PreferredBackBufferHeight = height, SynchronizeWithVerticalRetrace = false };
        IsFixedTimeStep = false;
        Window.Title = "plain quads";
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        using var stream = new MemoryStream(_png);
        _texture = Texture2D.FromStream(GraphicsDevice, stream);
        var random = new Random(7);
        _places = Enumerable.Range(0, _quads).Select(_ => new Rectangle(random.Next(0, 500), random.Next(0, 920), 24, 24)).ToArray();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_frames >= _frameLimit) Exit();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
        foreach (var place in _places) _batch.Draw(_texture, place, Color.White);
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
