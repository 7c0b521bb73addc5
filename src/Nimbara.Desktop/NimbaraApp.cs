using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Nimbara.Desktop.Audio;
using Nimbara.Desktop.Diagnostics;
using Nimbara.Desktop.Input;
using Nimbara.Desktop.Platform;
using Nimbara.Desktop.Rendering;
using Nimbara.Desktop.Scenes;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Input;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.Shortcuts;

namespace Nimbara.Desktop;

/// <summary>
/// The game's window: a portrait, resizable MonoGame window that runs the engine's frame loop, feeds it mouse, touch
/// and keyboard input, and draws its scene graph letterboxed. It also takes screenshots and measures frame times
/// for the tests and the benchmark.
/// </summary>
public sealed class NimbaraApp : Game
{
    private static readonly System.Numerics.Vector2 CanvasSize = new(1080, 1920);

    private readonly DesktopOptions _options;
    private readonly string _dataDir;
    private readonly GraphicsDeviceManager _graphics;
    private readonly PointerTranslator _pointers = new();
    private readonly TextInputFilter _text = new();
    private readonly DrawList _drawList = new();
    private readonly RunProbes _probes;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private EngineRuntime _runtime = null!;
    private FontLibrary _fonts = null!;
    private readonly Task<FontLibrary> _fontsLoading;
    private readonly Task<Exception?> _audioOpening;
    private DrawListRenderer _renderer = null!;
    private BareBaseline? _baseline;
    private Letterbox _box;
    private double _lastTick;
    private long _framesDrawn;
    private bool _resizing;
    private (int Width, int Height) _windowedSize;

    public NimbaraApp(DesktopOptions options, string dataDir)
    {
        _options = options;
        _dataDir = dataDir;
        _probes = new RunProbes(options, Exit);
        // Finding and reading the font files overlaps with opening the window and its graphics device.
        _fontsLoading = Task.Run(() => new FontLibrary(options.FontFile));
        _audioOpening = Task.Run(SoundEffectAudioService.OpenDevice);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            GraphicsProfile = GraphicsProfile.HiDef,
            HardwareModeSwitch = false, // fullscreen as a borderless desktop-sized window
            IsFullScreen = options.Fullscreen,
            SynchronizeWithVerticalRetrace = options.BenchFrames == 0,
        };
        if (!options.SizeGiven && !options.Fullscreen)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            (_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight) =
                Letterbox.WindowFor(options.WindowWidth, options.WindowHeight, mode.Width, mode.Height);
        }
        IsFixedTimeStep = options.BenchFrames == 0;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Nimbara";
    }

    public EngineRuntime Runtime => _runtime;

    protected override void LoadContent()
    {
        StartupTrace.Mark("window and graphics device");
        WindowIcon.Apply(Window.Handle);
        _fonts = _fontsLoading.GetAwaiter().GetResult();
        StartupTrace.Mark("fonts");
        _renderer = new DrawListRenderer(GraphicsDevice, _fonts);
        _runtime = new EngineRuntime(canvasSize: CanvasSize);
        // A stalled frame (a window being dragged, a slow disk) moves game time by a third of a second at most, so
        // animations and waits do not jump to their end.
        if (_options.BenchFrames == 0) _runtime.Clock.MaximumDeltaTime = 1f / 3;
        UpdateLetterbox();
        _runtime.Platform = DesktopPlatform.Create(_dataDir, _runtime, GraphicsDevice, Exit, _audioOpening.GetAwaiter().GetResult(), out var device, _options.OpenedFromReminder);
        device.SettingsChanged += () => ApplyDeviceSettings(device);
        EngineRuntime.Current = _runtime;
        Nimbara.Platform.GameServices.Services = _runtime.Platform;
        KeyShortcuts.Attach(_runtime);

        _mouseEvents = new SdlMouseEvents();
        Window.TextInput += (_, e) => { if (_text.Accept(e.Character) is { } s) _runtime.EnqueueInput(new TextInputEvent(s)); };
        Window.KeyDown += (_, e) => OnKey(e.Key, down: true);
        Window.KeyUp += (_, e) => OnKey(e.Key, down: false);
        Window.ClientSizeChanged += (_, _) => OnResize();
        Deactivated += (_, _) =>
        {
            _pointers.CancelAll(_runtime.EnqueueInput);
            _runtime.Post(() => APIManager.Instance?.OnApplicationPause(true));
            _runtime.Post(() => FirebaseAnalyticsHandler.Instance?.OnApplicationFocus(false));
            _runtime.Post(() => _runtime.Platform?.Store.Save());
        };
        // Coming back to the window is the desktop's return to the foreground: the balances are refreshed and the
        // published version is checked.
        Activated += (_, _) => _runtime.Post(() =>
        {
            APIManager.Instance?.OnApplicationPause(false);
            if (AppData.HasInstance) AppData.Instance.OnApplicationFocus(true);
            FirebaseAnalyticsHandler.Instance?.OnApplicationFocus(true);
            if (NotificationsController.HasInstance) NotificationsController.Instance.CheckLastNotification();
        });

        StartupTrace.Mark("platform services");
        var scene = SceneCatalog.Register(_runtime, _runtime.Platform.Pictures, _options,
            (image, name) => { var prepared = MonoGameTexture.Prepare(image, name); return () => prepared.Upload(GraphicsDevice); }, out _benchAssets);
        if (_options.BareBaseline && _benchAssets is not null) _baseline = new BareBaseline(GraphicsDevice, _fonts, _benchAssets);
        _runtime.LoadScene(scene);
        StartupTrace.Mark("first scene built");
        if (_options.PlaySoundFile is { } sound) _probes.PlaySound(_runtime.Platform.Audio, sound);
    }

    private void ApplyDeviceSettings(DesktopDeviceInfo device)
    {
        ScreenSaver.KeepAwake(device.KeepScreenAwake);
        if (_options.BenchFrames > 0) return;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / Math.Clamp(device.TargetFrameRate <= 0 ? 60 : device.TargetFrameRate, 10, 240));
    }

    private void OnKey(Keys key, bool down)
    {
        if (key == Keys.F12 && _options.ScreenshotOnKey)
        {
            if (down) _probes.RequestScreenshot();
            return;
        }
        if (key == Keys.F11)
        {
            if (down) ToggleFullscreen();
            return;
        }
        var repeat = down && !_keysDown.Add(key);
        if (!down) _keysDown.Remove(key);
        var k = KeyMap.ToEngine(key);
        if (k == Key.None) return;
        // A held key repeats. Fields want that (a held Backspace), screens do not: holding Space must not race
        // through the story, nor a held Escape close one popup after another.
        if (repeat && _runtime.Input.Focused is null && (KeyShortcuts.IsContinueKey(k) || k == Key.Escape)) return;
        _runtime.EnqueueInput(new KeyEvent(k, down, KeyMap.Modifiers(Keyboard.GetState())));
    }

    private readonly HashSet<Keys> _keysDown = [];

    private void ToggleFullscreen()
    {
        if (!_graphics.IsFullScreen)
        {
            // Leaving fullscreen goes back to the window as the player last had it.
            _windowedSize = (_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
            _graphics.PreferredBackBufferWidth = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Width;
            _graphics.PreferredBackBufferHeight = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height;
        }
        else
        {
            _graphics.PreferredBackBufferWidth = _windowedSize.Width > 0 ? _windowedSize.Width : _options.WindowWidth;
            _graphics.PreferredBackBufferHeight = _windowedSize.Height > 0 ? _windowedSize.Height : _options.WindowHeight;
        }
        _graphics.IsFullScreen = !_graphics.IsFullScreen;
        _graphics.ApplyChanges();
        // Without a window manager nobody carries the fullscreen request out and the window keeps its size, while
        // SDL reports the size it asked for: the back buffer follows the window's real size instead.
        SyncToRealSize();
    }

    private void OnResize() => SyncToRealSize();

    /// <summary>
    /// The window's size as the screen shows it: the X server's answer where it can be asked, else SDL's, which is
    /// the size SDL asked for and not always the one it got.
    /// </summary>
    private (int Width, int Height) RealClientSize()
    {
        if (X11WindowSize.TryGet(Window.Handle, out var w, out var h)) return (w, h);
        var b = Window.ClientBounds;
        return (b.Width, b.Height);
    }

    /// <summary>Makes the back buffer, and so the letterbox, the window's real size.</summary>
    private void SyncToRealSize()
    {
        if (_resizing) return;
        var (width, height) = RealClientSize();
        if (width <= 0 || height <= 0) return;
        _resizing = true;
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            if (width != pp.BackBufferWidth || height != pp.BackBufferHeight)
            {
                _graphics.PreferredBackBufferWidth = width;
                _graphics.PreferredBackBufferHeight = height;
                _graphics.ApplyChanges();
            }
            UpdateLetterbox();
        }
        finally { _resizing = false; }
    }

    private const double SizeCheckSeconds = 0.25;
    private double _lastSizeCheck;

    /// <summary>
    /// A window manager carries out a fullscreen request or a resize a moment later, and SDL does not always report the
    /// change (it believes it has the size already): the real size is looked at a few times a second.
    /// </summary>
    private void CheckRealSizeNowAndThen(double now)
    {
        if (now - _lastSizeCheck < SizeCheckSeconds) return;
        _lastSizeCheck = now;
        var (width, height) = RealClientSize();
        var pp = GraphicsDevice.PresentationParameters;
        if (width != pp.BackBufferWidth || height != pp.BackBufferHeight) SyncToRealSize();
    }

    private void UpdateLetterbox()
    {
        var pp = GraphicsDevice.PresentationParameters;
        _box = Letterbox.Fit(CanvasSize, pp.BackBufferWidth, pp.BackBufferHeight);
        TouchPanel.DisplayWidth = pp.BackBufferWidth;
        TouchPanel.DisplayHeight = pp.BackBufferHeight;
        if (_runtime is null) return;
        _runtime.ScreenPixelSize = new(pp.BackBufferWidth, pp.BackBufferHeight);
        _runtime.SafeArea = new Nimbara.Engine.Rect(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        // Text is measured at the size it is drawn; a measurer for the new size makes every text lay itself out again.
        if (_runtime.Measurer is not FontStashTextMeasurer m || m.Scale != _box.Scale) _runtime.Measurer = new FontStashTextMeasurer(_fonts, _box.Scale);
        _runtime.MarkLayoutDirty();
    }

    protected override void Update(GameTime gameTime)
    {
        // Polled whether or not the window has focus: a click on an unfocused window should still land, and the
        // window library reports buttons only while the pointer is over the window.
        _probes.Phases.Start(_clock);
        PollPointers();
        var now = _clock.Elapsed.TotalSeconds;
        _runtime.Tick(now - _lastTick);
        _lastTick = now;
        SaveSettingsNowAndThen(now);
        CheckRealSizeNowAndThen(now);
        _probes.Phases.Mark(FramePhases.Phase.Update, _clock);
        _probes.AfterUpdate();
        _probes.WatchHome(_framesDrawn);
        if (_framesDrawn == 0) StartupTrace.Mark("first update");
        base.Update(gameTime);
    }

    private void PollPointers()
    {
        var touches = TouchPanel.GetState();
        if (touches.Count > 0 || _hadTouches)
        {
            var samples = new List<PointerTranslator.TouchSample>(touches.Count);
            foreach (var t in touches)
                samples.Add(new(t.Id, new(t.Position.X, t.Position.Y), t.State is TouchLocationState.Pressed or TouchLocationState.Moved));
            _pointers.Touches(samples, _box, _runtime.EnqueueInput);
            _hadTouches = touches.Count > 0;
        }
        var m = Mouse.GetState(Window);
        if (_mouseEvents is { IsActive: true } events)
        {
            // Every press and release in order, so a click shorter than a frame still lands.
            foreach (var e in events.Drain()) _pointers.Mouse(e.Position, e.LeftDown, _wheel, _box, _runtime.EnqueueInput);
            _wheel = m.ScrollWheelValue;
            _pointers.Mouse(new(m.X, m.Y), _pointers.MouseDown, _wheel, _box, _runtime.EnqueueInput);
        }
        else _pointers.Mouse(new(m.X, m.Y), m.LeftButton == ButtonState.Pressed, m.ScrollWheelValue, _box, _runtime.EnqueueInput);
    }

    private bool _hadTouches;
    private SdlMouseEvents? _mouseEvents;
    private int _wheel;
    private BenchStoryScene.Assets? _benchAssets;

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        if (_baseline is not null)
        {
            _probes.Phases.Start(_clock);
            _baseline.Draw(_box);
            _probes.Phases.Mark(FramePhases.Phase.Render, _clock);
        }
        else
        {
            _probes.Phases.Start(_clock);
            _runtime.BuildDrawList(_drawList);
            _probes.Phases.Mark(FramePhases.Phase.DrawList, _clock);
            if (_framesDrawn == 0) StartupTrace.Mark("first draw list");
            _renderer.Render(_drawList, _box);
            _probes.Phases.Mark(FramePhases.Phase.Render, _clock);
            if (_framesDrawn == 0) StartupTrace.Mark("first frame rendered");
        }
        _framesDrawn++;
        _probes.AfterDraw(GraphicsDevice, _framesDrawn);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        _probes.Phases.Start(_clock);
        base.EndDraw();
        _probes.Phases.Mark(FramePhases.Phase.Present, _clock);
        _probes.AfterPresent(_framesDrawn, _clock.Elapsed.TotalMilliseconds, _benchAssets, _renderer.LastBatches);
    }

    private const double SettingsSaveSeconds = 5;
    private double _lastSettingsSave;

    /// <summary>
    /// Writes the player's saved data every few seconds when it changed (a no-op otherwise), so a reading position or
    /// a purchase is not lost when the game is killed or the machine stops; quitting and leaving the window save too.
    /// </summary>
    private void SaveSettingsNowAndThen(double now)
    {
        if (now - _lastSettingsSave < SettingsSaveSeconds) return;
        _lastSettingsSave = now;
        _runtime.Platform?.Store.Save();
    }

    protected override void UnloadContent()
    {
        _mouseEvents?.Dispose();
        _baseline?.Dispose();
        _renderer?.Dispose();
        _fonts?.Dispose();
        if (_runtime?.Platform is { } platform)
        {
            FirebaseAnalyticsHandler.Instance?.OnApplicationQuit();
            platform.Store.Save();
            DesktopPlatform.Close(platform);
        }
        base.UnloadContent();
    }
}
