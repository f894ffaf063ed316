using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Platform;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Desktop;

/// <summary>
/// The MonoGame window that hosts the engine: feeds it mouse, keyboard and text input, runs one engine
/// frame per update, and draws the frame's draw list letterboxed into the window.
/// </summary>
public sealed class DesktopGame : Game
{
    private readonly DesktopOptions _options;
    private readonly Action<EngineHost>? _compose;
    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopInput _input = new();
    private readonly FrameStats _stats = new();
    private readonly FramePacer _pacer = new();
    private readonly StillFrame _still = new();
    private bool _mouseEvents;
    private QuadBatch? _batch;
    private TextureCache? _textures;
    private DrawListRenderer? _renderer;
    private MouseState _lastMouse;
    private bool _wasActive = true;
    private int _frames;
    private bool _closing;
    private readonly Queue<(string Path, Action<string?>? Done)> _shotRequests = new();

    public EngineHost Host { get; } = new();

    /// <summary>Set when the screenshot could not be written; the process exits non-zero.</summary>
    public string? Failure { get; private set; }

    /// <summary>Raised after every engine frame (for tools driving the host).</summary>
    public event Action<DesktopGame>? FrameDone;

    public int FrameCount => _frames;

    /// <summary>The frame times of the run, for tools that measure spans of it.</summary>
    public FrameStats Stats => _stats;

    /// <summary>
    /// Saves what the window shows after the engine frame that has just run (at the next draw) to a PNG file;
    /// <paramref name="done"/> then gets null, or why the file could not be written. Any number of times a run.
    /// </summary>
    public void RequestScreenshot(string path, Action<string?>? done = null) => _shotRequests.Enqueue((path, done));

    public DesktopGame(DesktopOptions options, Action<EngineHost>? compose, string title)
    {
        _options = options;
        _compose = compose;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = !options.Unthrottled,
            PreferMultiSampling = false,
        };
        Window.Title = title;
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        // Paced by FramePacer when throttled; counted runs go as fast as they can.
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        Window.TextInput += (_, e) => _input.Character(e.Character);
        Window.KeyDown += (_, e) => _input.KeyDown(e.Key);
        Window.KeyUp += (_, e) => _input.KeyUp(e.Key);
        Window.ClientSizeChanged += OnClientSizeChanged;
        Host.Quitting += OnEngineQuitting;
    }

    protected override void LoadContent()
    {
        _batch = new QuadBatch(GraphicsDevice);
        _textures = new TextureCache(GraphicsDevice);
        _renderer = new DrawListRenderer(_batch, _textures);
        if (_graphics.SynchronizeWithVerticalRetrace && GlRenderer.CurrentName() is { } renderer && GlRenderer.IsSoftware(renderer))
        {
            EngineLog.Info("OpenGL renders in software (" + renderer + "); frames are paced without vertical sync");
            _graphics.SynchronizeWithVerticalRetrace = false;
            _graphics.ApplyChanges();
        }
        _lastMouse = Mouse.GetState();
        _mouseEvents = SdlMouse.Install(_input);
        if (!_mouseEvents)
            EngineLog.Warning("Mouse events unavailable; polling the mouse once a frame instead.");
        MonoGameAudioBackend.Install(Host);
        Device.Clipboard = new SystemClipboard();
        Device.QuitHandler = Host.Quit;
        Fonts.Warning += message => EngineLog.Warning(message);
        _compose?.Invoke(Host);
    }

    protected override void Update(GameTime gameTime)
    {
        if (!_options.Unthrottled)
            _pacer.WaitForFrame(Host.TargetFrameRate > 0 ? Host.TargetFrameRate : 60);
        _stats.BeginFrame();
        // Counted runs (screenshots, timing) step the engine by exactly one 60th so results are repeatable.
        var dt = _options.Unthrottled ? 1.0 / 60 : Math.Min(gameTime.ElapsedGameTime.TotalSeconds, 0.25);
        PollInput();
        Host.Frame(dt);
        _stats.EngineDone();
        _frames++;
        FrameDone?.Invoke(this);
        base.Update(gameTime);
        // Counted runs draw every frame: their screenshots read the back buffer.
        var pp = GraphicsDevice.PresentationParameters;
        if (!_options.Unthrottled && _still.CanSkip(Host.DrawList, pp.BackBufferWidth, pp.BackBufferHeight))
        {
            _stats.SkipDraw();
            SuppressDraw();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        var pp = GraphicsDevice.PresentationParameters;
        GraphicsDevice.Clear(XnaColor.Black);
        _renderer!.Render(Host.DrawList, pp.BackBufferWidth, pp.BackBufferHeight);
        _stats.CountDraws(_batch!.DrawCallsThisFrame, Host.DrawList.Count);
        base.Draw(gameTime);
        _stats.EndFrame();
        while (_shotRequests.TryDequeue(out var request))
            request.Done?.Invoke(SaveScreenshot(request.Path, pp.BackBufferWidth, pp.BackBufferHeight));
        if (_options.Frames > 0 && _frames >= _options.Frames && !_closing)
        {
            if (_options.ScreenshotPath is { } path)
            {
                var failure = SaveScreenshot(path, pp.BackBufferWidth, pp.BackBufferHeight);
                if (failure == null)
                    Console.WriteLine($"screenshot: {path} ({pp.BackBufferWidth}x{pp.BackBufferHeight}, after {_frames} frames)");
                else
                    Failure = failure;
            }
            _closing = true;
            Exit();
        }
    }

    /// <summary>Writes the back buffer as PNG; null when done, else why not.</summary>
    private string? SaveScreenshot(string path, int width, int height)
    {
        try
        {
            var pixels = new byte[width * height * 4];
            GraphicsDevice.GetBackBufferData(pixels);
            for (var i = 3; i < pixels.Length; i += 4)
                pixels[i] = 255; // the back buffer's alpha means nothing once shown
            PngWriter.Write(path, width, height, pixels);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"could not save the screenshot to {path}: {e.Message}";
        }
    }

    private void PollInput()
    {
        if (_wasActive && !IsActive)
            _input.FocusLost();
        _wasActive = IsActive;
        if (!_mouseEvents)
            PollMouse();
        var size = Window.ClientBounds;
        _input.Flush(Host.InputQueue, size.Width, size.Height);
    }

    /// <summary>Fallback when SDL's event stream cannot be watched: the mouse state once a frame.</summary>
    private void PollMouse()
    {
        var m = Mouse.GetState();
        if (m.X != _lastMouse.X || m.Y != _lastMouse.Y)
            _input.MouseMove(m.X, m.Y);
        if (m.LeftButton == ButtonState.Pressed && _lastMouse.LeftButton == ButtonState.Released)
            _input.MouseDown(m.X, m.Y);
        else if (m.LeftButton == ButtonState.Released && _lastMouse.LeftButton == ButtonState.Pressed)
            _input.MouseUp(m.X, m.Y);
        var wheel = m.ScrollWheelValue - _lastMouse.ScrollWheelValue;
        if (wheel != 0)
            _input.Wheel(wheel / 120f);
        _lastMouse = m;
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0)
            return;
        if (_graphics.PreferredBackBufferWidth == b.Width && _graphics.PreferredBackBufferHeight == b.Height)
            return;
        _graphics.PreferredBackBufferWidth = b.Width;
        _graphics.PreferredBackBufferHeight = b.Height;
        _graphics.ApplyChanges();
        _still.Invalidate();
    }

    private void OnEngineQuitting()
    {
        if (_closing)
            return;
        _closing = true;
        Exit();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        Host.Quit();
        base.OnExiting(sender, args);
    }

    public string StatsReport()
    {
        _stats.Uploads = _textures?.Uploads ?? 0;
        return _stats.Report();
    }

    protected override void UnloadContent()
    {
        SdlMouse.Uninstall();
        _textures?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
