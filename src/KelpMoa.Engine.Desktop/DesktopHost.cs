using KelpMoa.Engine.Desktop.Audio;
using KelpMoa.Engine.Desktop.Display;
using KelpMoa.Engine.Desktop.InputDevices;
using KelpMoa.Engine.Desktop.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace KelpMoa.Engine.Desktop;

/// <summary>
/// Runs a world in a desktop window: feeds it mouse-as-touch and keys, ticks it at its target frame rate, draws
/// it letterboxed into the window, and plays its sound on the machine's audio device when there is one.
/// A frame that would draw exactly what the window shows is not drawn again: the last one stays up.
/// </summary>
public sealed class DesktopHost : Game
{
    private readonly World _world;
    private readonly DesktopHostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly PointerTranslator _pointer;
    private readonly KeyTranslator _keys;
    private readonly List<MouseEvent> _mouseEvents = [];
    private readonly FontLibrary _fonts;
    private readonly FontTextMeasurer _text;
    private readonly WindowPlacer? _placer;
    private SdlMouseWatch? _mouse;
    // A new or resized window takes a moment to settle on the screen, and a window uncovered by another
    // may need its pixels again: frames are drawn regardless for a second after a change, and now and then.
    private const int SettlingFrames = 60;
    private static readonly TimeSpan _refreshInterval = TimeSpan.FromSeconds(5);

    private readonly FrameRecorder _frame = new();
    private MonoGameRenderer? _renderer;
    private int _appliedFrameRate;
    private int _framesRun;
    private (Microsoft.Xna.Framework.Rectangle Window, int BackBufferWidth, int BackBufferHeight) _drawnInto;
    private int _framesToDrawAnyway;
    private TimeSpan _lastDrawn;
    private long _updateStarted;

    /// <summary>
    /// Gives the world the real font for measuring text and the machine's sound output at once, so screens
    /// built before <see cref="Game.Run()"/> already measure and sound as they will in the window.
    /// </summary>
    public DesktopHost(World world, DesktopHostOptions? options = null)
    {
        _world = world;
        _options = options ?? new DesktopHostOptions();
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _options.WindowWidth,
            PreferredBackBufferHeight = _options.WindowHeight,
            SynchronizeWithVerticalRetrace = !_options.Unthrottled,
        };
        _pointer = new PointerTranslator(world.Input);
        if (_options.FitToDisplay)
        {
            _placer = new WindowPlacer(Window, _graphics, world.Settings, _options);
            _placer.Prepare();
        }
        _keys = new KeyTranslator(world.Input) { ToggleFullscreen = () => _placer?.ToggleFullscreen() };
        _keys.Attach(Window);
        IsMouseVisible = true;
        IsFixedTimeStep = !_options.Unthrottled;
        Window.Title = _options.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => MatchBackBufferToWindow();
        Activated += (_, _) => _frame.ForgetShown();

        _fonts = FontLibrary.LoadBundled();
        _text = new FontTextMeasurer(_fonts);
        world.TextMeasurer = _text;
        world.Audio.Device = DesktopAudio.Open(() => world.Clock.Elapsed);
    }

    /// <summary>Raised after each drawn frame (benchmarks time it).</summary>
    public event Action? FrameDrawn;

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls => _renderer?.DrawCalls ?? 0;

    /// <summary>Atlas pages the renderer holds.</summary>
    public int AtlasPages => _renderer?.PageCount ?? 0;

    /// <summary>The game area inside the window.</summary>
    public Letterbox Area => Letterbox.Fit(
        GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight,
        _options.WindowWidth, _options.WindowHeight);

    /// <summary>Writes what the window shows as a PNG; call it from <see cref="FrameDrawn"/>, while the frame is still in the back buffer.</summary>
    public void SaveScreenshot(string path)
    {
        var parameters = GraphicsDevice.PresentationParameters;
        int width = parameters.BackBufferWidth, height = parameters.BackBufferHeight;
        var pixels = new Microsoft.Xna.Framework.Color[width * height];
        GraphicsDevice.GetBackBufferData(pixels);
        using var picture = new Texture2D(GraphicsDevice, width, height);
        picture.SetData(pixels);
        using var file = File.Create(path);
        picture.SaveAsPng(file, width, height);
    }

    protected override void Initialize()
    {
        base.Initialize();
        _placer?.Place();
        // After MonoGame has put its own icon on the window.
        if (_options.IconPath is { } icon) WindowIcon.Set(Window.Handle, icon);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _placer?.Remember();
        base.OnExiting(sender, args);
    }

    protected override void LoadContent()
    {
        _mouse = new SdlMouseWatch();
        _renderer = new MonoGameRenderer(GraphicsDevice, _text, _fonts);
        ApplyTargetFrameRate();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_world.App.QuitRequested || _framesRun >= _options.FrameLimit)
        {
            Exit();
            return;
        }

        _updateStarted = TimeProvider.System.GetTimestamp();
        ApplyTargetFrameRate();
        var area = Area;
        _world.App.SetScreenSize(area.Width, area.Height);
        _mouse!.TakeEvents(_mouseEvents);
        foreach (var mouse in _mouseEvents) _pointer.Apply(mouse, area);
        _mouseEvents.Clear();
        _world.Tick((float)gameTime.ElapsedGameTime.TotalSeconds);
        _framesRun++;

        _world.Render(_frame);
        if (_drawnInto != DrawTarget()) _framesToDrawAnyway = SettlingFrames;
        bool stale = gameTime.TotalGameTime - _lastDrawn > _refreshInterval;
        if (_frame.SameAsShown && _framesToDrawAnyway <= 0 && !stale)
        {
            SuppressDraw();
            if (IsFixedTimeStep) RestUntilNextFrame();
        }
        else
        {
            _framesToDrawAnyway--;
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        var device = GraphicsDevice;
        var area = Area;
        device.Viewport = new Viewport(0, 0, device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);
        device.Clear(Microsoft.Xna.Framework.Color.Black);
        device.Viewport = new Viewport(area.X, area.Y, area.Width, area.Height);
        _frame.PlayTo(_renderer!);
        _drawnInto = DrawTarget();
        _lastDrawn = gameTime.TotalGameTime;
        FrameDrawn?.Invoke();
    }

    protected override void UnloadContent()
    {
        _mouse?.Dispose();
        if (_world.Audio.Device is IDisposable audio) audio.Dispose();
        _renderer?.Dispose();
        _fonts.Dispose();
    }

    /// <summary>
    /// MonoGame waits for its next fixed step by spinning through the last two milliseconds, a tenth of a
    /// core at 50 frames a second; a skipped frame has nothing else to do, so it sleeps just past that point.
    /// </summary>
    private void RestUntilNextFrame()
    {
        var left = TargetElapsedTime - TimeProvider.System.GetElapsedTime(_updateStarted);
        if (left > TimeSpan.Zero) Thread.Sleep(left + TimeSpan.FromMilliseconds(1));
    }

    /// <summary>Where a frame lands; when any of it changes, the window needs drawing even if the scene did not.</summary>
    private (Microsoft.Xna.Framework.Rectangle, int, int) DrawTarget() =>
        (Window.ClientBounds, GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    private void MatchBackBufferToWindow()
    {
        var bounds = Window.ClientBounds;
        _frame.ForgetShown();
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (_graphics.PreferredBackBufferWidth == bounds.Width && _graphics.PreferredBackBufferHeight == bounds.Height) return;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        _graphics.ApplyChanges();
    }

    private void ApplyTargetFrameRate()
    {
        var rate = _world.App.TargetFrameRate;
        if (rate == _appliedFrameRate) return;
        _appliedFrameRate = rate;
        // Zero or less means "as fast as the display allows", as a phone's default does; 60 is that here.
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / (rate > 0 ? rate : 60));
    }
}
