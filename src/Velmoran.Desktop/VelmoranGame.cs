using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Velmoran.Desktop.Audio;
using Velmoran.Desktop.Input;
using Velmoran.Desktop.Rendering;
using Velmoran.Desktop.Services;
using Velmoran.Game;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;

namespace Velmoran.Desktop;

/// <summary>
/// The desktop window: each frame it reads the devices into the engine's input, steps the engine
/// by the real frame time and draws what the scene holds; it closes when the game asks to quit.
/// </summary>
public sealed class VelmoranGame : Microsoft.Xna.Framework.Game
{
    public const string Title = "Velmoran";
    public const int StartWidth = 1280;
    public const int StartHeight = 720;
    /// <summary>A stall (a breakpoint, a dragged window) must not become one huge step.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly GraphicsDeviceManager graphics;
    private readonly Engine engine;
    private readonly string firstScene;
    private readonly bool ownsLogFile;
    private readonly InputMapper input = new();
    private readonly InputLatch latch = new();
    private readonly EngineSetUp setUp;
    /// <summary>Made by <see cref="setUp"/>, the window's own from <see cref="Initialize"/> on.</summary>
    private DesktopServices services = null!;
    private Scene? firstSceneBuilt;
    private SdlEventWatch? inputEvents;
    private IAudioOutput? audio;
    private SpriteBatch? batch;
    private TextureCache? textures;
    private WorldRenderer? world;
    private InterfaceRenderer? ui;
    private TextRenderer? text;
    /// <summary>The scene a load holds back, whose images and sounds are being read ahead.</summary>
    private Scene? incoming;
    private Scene? justBuilt;
    private readonly HashSet<string> incomingImages = new();
    private readonly HashSet<AudioClip> incomingSounds = new();
    private readonly Queue<AudioClip> soundsAhead = new();
    private KeyboardState lastKeyboard;
    private Point windowedSize = new(StartWidth, StartHeight);
    private bool applyingSize;
    /// <summary>A frame has been shown, so the window is up.</summary>
    private bool shown;
    /// <summary>The Enter of an Alt+Enter switched the screen mode; the game does not see it
    /// (it would press the focused menu button) until it is let go.</summary>
    private bool hideEnter;
    private FramePacer? pacer;
    private Thread? codeWarmUp;
    private SceneRehearsal? rehearsal;
    private long frameStart;
    private double frameStartCpu;
    private double updateCpu;
    private readonly Stopwatch clock = Stopwatch.StartNew();

    /// <summary>The game as players run it: the engine, its log file in the data folder, the
    /// game's scenes, starting with the first one.</summary>
    public VelmoranGame() : this(CreateEngine(), GameSetup.FirstScene, GameSetup.Configure, ownsLogFile: true)
    {
    }

    /// <summary>A window onto an engine that <paramref name="configure"/> sets up, or that the
    /// caller has set up (tests build their own scenes). Setting it up and building the first
    /// scene begin at once on a thread of their own, before MonoGame starts opening the window
    /// (see <see cref="EngineSetUp"/>).</summary>
    internal VelmoranGame(Engine engine, string firstScene, Action<Engine>? configure = null, bool ownsLogFile = false)
        : this(EngineSetUp.Start(engine, firstScene, configure), firstScene, ownsLogFile)
    {
    }

    private VelmoranGame(EngineSetUp setUp, string firstScene, bool ownsLogFile)
    {
        this.setUp = setUp;
        engine = setUp.Engine;
        this.firstScene = firstScene;
        this.ownsLogFile = ownsLogFile;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = StartWidth,
            PreferredBackBufferHeight = StartHeight,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // Each frame clears the window itself: MonoGame need not clear it first every time the
        // window becomes the target again.
        graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.KeyDown += (_, e) => latch.KeyDown(e.Key);
        Deactivated += (_, _) => { engine.Input.ReleaseAll(); latch.Clear(); };
        engine.SceneChanged += OnSceneChanged;
    }

    public Engine Engine => engine;

    /// <summary>Called after each frame is drawn, before it is shown (tests read pixels here).</summary>
    internal event Action<VelmoranGame>? FrameDrawn;

    /// <summary>Called each frame once the devices are read into the engine's input, before the
    /// game steps (the benchmark plays a level's track here).</summary>
    internal event Action<VelmoranGame>? InputRead;

    /// <summary>Bytes the last frame's drawing allocated on the main thread (0 in steady play).</summary>
    internal long LastDrawAllocations { get; private set; }

    /// <summary>Main-thread time of the last frame, from the start of its update to the end of its
    /// drawing (before the frame is shown and before any wait for the display).</summary>
    internal TimeSpan LastFrameCost { get; private set; }

    /// <summary>The part of <see cref="LastFrameCost"/> that stepped the game and read ahead for
    /// the next scene, without the drawing.</summary>
    internal TimeSpan LastUpdateCost { get; private set; }

    /// <summary>The part of <see cref="LastFrameCost"/> that drew the frame.</summary>
    internal TimeSpan LastDrawCost { get; private set; }

    /// <summary>Processor time of the game's thread (see <see cref="ThreadClock"/>) for the last
    /// frame's update, its drawing, and both with the device reading around them: unlike the wall
    /// times above, other programs busy on the machine do not count.</summary>
    internal (double Update, double Draw, double Frame) LastCpuSeconds { get; private set; }

    internal WorldRenderer? World => world;

    /// <summary>Every scene has been built once ahead while the menu showed (see <see cref="SceneRehearsal"/>).</summary>
    internal bool RehearsalDone => rehearsal?.Done == true;

    internal TextureCache? Textures => textures;

    /// <summary>The pictures the interface draws from, on one texture so that the interface, for
    /// all its switching between them, is drawn in one batch.</summary>
    private static readonly string[] InterfacePictures =
        ["ui/skin.png", "ui/hud.png", "ui/controls.png", "ui/skills.png", "ui/nudge.png", "fonts/body.png", "fonts/title.png"];

    private static Engine CreateEngine()
    {
        var engine = new Engine();
        engine.Log.OpenFile(Path.Combine(engine.DataFolder, "velmoran.log"));
        return engine;
    }

    protected override void Initialize()
    {
        // The window is open: what does not need the engine (sound, the drawing's GL objects) is
        // done before waiting for it, the sound device opening on a thread of its own meanwhile.
        var opening = OpenAudio();
        inputEvents = SdlEventWatch.TryStart(latch, engine.Log);
        pacer = new FramePacer(DisplayRate.Of(Window.Handle));
        batch = new SpriteBatch(GraphicsDevice);
        textures = new TextureCache(GraphicsDevice, engine.Log, InterfacePictures.Select(engine.Assets.PathOf));
        world = new WorldRenderer(GraphicsDevice, batch, textures);
        world.WarmUp();
        audio = opening();
        (services, firstSceneBuilt) = setUp.Wait();
        engine.Audio = audio;
        codeWarmUp = CodeWarmUp.Start([typeof(GameSetup).Assembly, typeof(Engine).Assembly, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly], engine.Log);
        OpenAtRequestedSize();
        ReportScreen();
        base.Initialize();
    }

    /// <summary>Opens the sound device on a thread of its own; the function returned waits for
    /// it, and throws on the game's thread what stopped it.</summary>
    private Func<IAudioOutput> OpenAudio()
    {
        IAudioOutput? opened = null;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                opened = DeviceAudioOutput.OpenOrSilent(engine.Assets, engine.Log);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        })
        {
            IsBackground = true,
            Name = "sound device",
        };
        thread.Start();
        return () =>
        {
            thread.Join();
            failure?.Throw();
            return opened!;
        };
    }

    protected override void LoadContent()
    {
        text = new TextRenderer(engine.Assets, engine.Log, textures!);
        ui = new InterfaceRenderer(batch!, textures!, text);
        services.LoadContent(batch!, textures!, text);
        engine.ShowScene(firstSceneBuilt!);
        firstSceneBuilt = null;
        rehearsal = new SceneRehearsal(engine, firstScene, () => codeWarmUp is not { IsAlive: true }, text);
    }

    protected override void Update(GameTime gameTime)
    {
        frameStart = Stopwatch.GetTimestamp();
        frameStartCpu = ThreadClock.Now();
        var keyboard = Keyboard.GetState();
        bool altEnter = Pressed(keyboard, Keys.Enter) && (Held(keyboard, Keys.LeftAlt) || Held(keyboard, Keys.RightAlt));
        if (altEnter || Pressed(keyboard, Keys.F11)) ToggleFullScreen();
        // A window not yet shown keeps its size under a fullscreen flag: the mode waits for the first frame.
        else if (shown && engine.Screen.TakeFullScreenRequest(out bool fullScreen) && fullScreen != graphics.IsFullScreen) ToggleFullScreen();
        hideEnter = (hideEnter || altEnter) && Held(keyboard, Keys.Enter);
        lastKeyboard = keyboard;

        if (IsActive)
        {
            var mouse = Mouse.GetState();
            var frame = new DeviceFrame
            {
                keyboard = keyboard,
                gamePad = GamePad.GetState(PlayerIndex.One),
                mouse = mouse,
                mouseInWindow = GraphicsDevice.Viewport.Bounds.Contains(mouse.X, mouse.Y),
                windowSize = new Vector2(Window.ClientBounds.Width, Window.ClientBounds.Height),
            };
            input.Apply(frame, latch, engine.Input);
            if (hideEnter) engine.Input.SetKey(Keys.Enter, false);
        }

        ReportScreen();
        engine.Screen.SetFocus(IsActive);
        (audio as DeviceAudioOutput)?.SetMuted(!IsActive && engine.Screen.muteWhenUnfocused);
        InputRead?.Invoke(this);
        float frameTime = Math.Min((float)gameTime.ElapsedGameTime.TotalSeconds, MaxFrameTime);
        long stepStart = Stopwatch.GetTimestamp();
        double stepStartCpu = ThreadClock.Now();
        services.Update(frameTime);
        engine.Step(frameTime);
        (audio as DeviceAudioOutput)?.Update();
        ReadAhead();
        rehearsal?.Advance(SceneRehearsal.Budget);
        LastUpdateCost = Stopwatch.GetElapsedTime(stepStart);
        updateCpu = ThreadClock.Now() - stepStartCpu;
        if (engine.QuitRequested) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long drawStart = Stopwatch.GetTimestamp();
        double drawStartCpu = ThreadClock.Now();
        int width = GraphicsDevice.PresentationParameters.BackBufferWidth;
        int height = GraphicsDevice.PresentationParameters.BackBufferHeight;
        bool drewWorld = engine.HasScene && world!.Render(engine.Scene, width, height);
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(Color.Black);
        if (drewWorld) world!.Present();
        if (engine.HasScene) ui!.Draw(engine.Interface);
        services.Draw(width, height);
        LastDrawAllocations = GC.GetAllocatedBytesForCurrentThread() - before;
        LastFrameCost = Stopwatch.GetElapsedTime(frameStart);
        LastDrawCost = Stopwatch.GetElapsedTime(drawStart);
        double end = ThreadClock.Now();
        LastCpuSeconds = (updateCpu, end - drawStartCpu, end - frameStartCpu);
        FrameDrawn?.Invoke(this);
        base.Draw(gameTime);
    }

    /// <summary>While a load holds the next scene back (the bar filling behind closed curtains),
    /// has its pictures decoded on worker threads and hands one to the GPU a frame, then reads
    /// its sounds one a frame, so the switch-over and the new scene's first frames decode nothing
    /// and every frame of the change stays short.</summary>
    private void ReadAhead()
    {
        var next = engine.PendingScene;
        if (next != null && next != incoming && textures != null && text != null)
        {
            // The frame that built it has had its share of work: reading starts on the next one.
            if (next != justBuilt)
            {
                justBuilt = next;
                return;
            }
            incoming = next;
            incomingImages.Clear();
            incomingSounds.Clear();
            SceneContent.Collect(next, text, incomingImages, incomingSounds);
            textures.ReadAhead(incomingImages);
            soundsAhead.Clear();
            foreach (var clip in incomingSounds) soundsAhead.Enqueue(clip);
        }
        if (textures?.LoadAhead() == true) return;
        if (soundsAhead.TryDequeue(out var sound)) (audio as DeviceAudioOutput)?.Preload(sound);
    }

    /// <summary>The new scene keeps the textures it shares with the last one; the rest are freed.</summary>
    private void OnSceneChanged(Scene next)
    {
        if (textures == null || text == null) return;
        if (next != incoming)
        {
            incomingImages.Clear();
            incomingSounds.Clear();
            SceneContent.Collect(next, text, incomingImages, incomingSounds);
        }
        textures.KeepOnly(incomingImages);
        // A scene not read ahead (the first one) has its pictures decoded on worker threads
        // while it takes its first step, instead of one by one as its first frame draws them.
        textures.ReadAhead(incomingImages);
        incoming = null;
        soundsAhead.Clear();
    }

    /// <summary>After the frame is shown: where vsync does not hold, waits out the rest of the
    /// display's frame instead of drawing the next one at once.</summary>
    protected override void EndDraw()
    {
        base.EndDraw();
        shown = true;
        if (pacer == null) return;
        bool wasCapping = pacer.Capping;
        double wait = pacer.AfterFrame(clock.Elapsed.TotalSeconds);
        if (pacer.Capping && !wasCapping)
            engine.Log.Info($"the display does not hold frames to its {pacer.Rate} Hz: the window paces itself");
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    /// <summary>Frames a second the window holds to where vsync does not, and whether it does so now.</summary>
    internal (int Rate, bool Capping) Pacing => (pacer?.Rate ?? 0, pacer?.Capping ?? false);

    /// <summary>Tells the engine and the scene's camera how big the view really is, before game
    /// code runs, so cameras and layout work with this frame's window.</summary>
    private void ReportScreen()
    {
        var pp = GraphicsDevice?.PresentationParameters;
        int width = pp?.BackBufferWidth ?? StartWidth, height = pp?.BackBufferHeight ?? StartHeight;
        engine.Screen.Set(width, height, graphics.IsFullScreen);
        if (graphics.IsFullScreen) engine.Screen.SetWindowSize(windowedSize.X, windowedSize.Y);
        else engine.Screen.SetWindowSize(width, height);
        if (!engine.HasScene) return;
        var camera = WorldRenderer.FindCamera(engine.Scene);
        if (camera != null) WorldRenderer.ViewOf(camera, width, height).ApplyTo(camera, width, height);
    }

    /// <summary>The window size the game asks for (the player's last), fitted to the display.</summary>
    private void OpenAtRequestedSize()
    {
        if (!engine.Screen.TakeWindowSizeRequest(out int width, out int height)) return;
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        windowedSize = new Point(Math.Min(width, mode.Width), Math.Min(height, mode.Height));
        if (windowedSize == new Point(graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight)) return;
        applyingSize = true;
        graphics.PreferredBackBufferWidth = windowedSize.X;
        graphics.PreferredBackBufferHeight = windowedSize.Y;
        graphics.ApplyChanges();
        applyingSize = false;
    }

    private bool Pressed(KeyboardState now, Keys key) => Held(now, key) && !lastKeyboard.IsKeyDown(key);

    /// <summary>Held at the poll, or tapped since the last one.</summary>
    private bool Held(KeyboardState now, Keys key) => now.IsKeyDown(key) || latch.KeyWentDown(key);

    /// <summary>Borderless fullscreen at the desktop's resolution, and back to the last window size.</summary>
    internal void ToggleFullScreen()
    {
        applyingSize = true;
        if (!graphics.IsFullScreen)
        {
            windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.IsFullScreen = true;
        }
        else
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = windowedSize.X;
            graphics.PreferredBackBufferHeight = windowedSize.Y;
        }
        graphics.ApplyChanges();
        applyingSize = false;
        // Another mode may hold vsync where the last did not, or the other way round.
        pacer?.Reset();
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (applyingSize || graphics.IsFullScreen) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (bounds.Width == graphics.PreferredBackBufferWidth && bounds.Height == graphics.PreferredBackBufferHeight) return;
        applyingSize = true;
        graphics.PreferredBackBufferWidth = bounds.Width;
        graphics.PreferredBackBufferHeight = bounds.Height;
        graphics.ApplyChanges();
        applyingSize = false;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inputEvents?.Dispose();
            world?.Dispose();
            textures?.Dispose();
            batch?.Dispose();
            (audio as IDisposable)?.Dispose();
            if (ownsLogFile) engine.Log.CloseFile();
        }
        base.Dispose(disposing);
    }
}
