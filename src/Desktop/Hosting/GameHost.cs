using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RescueStation.Desktop.Art;
using RescueStation.Desktop.Audio;
using RescueStation.Desktop.Input;
using RescueStation.Desktop.Rendering;
using RescueStation.Platform;

namespace RescueStation.Desktop.Hosting;

/// <summary>
/// The window host: owns the raylib window, the sprite atlas and drawer, the audio device, the pointer and the
/// display, and runs the game one frame at a time (<see cref="RunFrame"/>): keys → pointer → <c>runtime.Frame</c> →
/// sound update → draw list → draw. Other modes (scenario runner, bench, monkey) drive <see cref="RunFrame"/>
/// themselves. Main thread only. Escape does not quit; closing the window does.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>Longest real frame passed to the game, e.g. after the window was dragged or restored.</summary>
    public const double MaxFrameSeconds = 0.1;

    /// <summary>The frame cap of the window (frames a second) while throttled.</summary>
    public const int FrameCap = 60;

    /// <summary>
    /// A still scene is drawn again after this long anyway: a window system without a compositor may have lost the
    /// window's contents while another window covered it, and raylib does not say so.
    /// </summary>
    public const double StillRedrawSeconds = 1.0;

    private readonly GameRuntime _runtime;
    private readonly ILog _log;
    private readonly DrawList _drawList = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameAt;
    private bool _wasMinimised;
    private Vector2 _lastWindowSize;
    private double _sizeChangedAt;
    private bool _disposed;
    private readonly bool _remembersPlacement;
    private Vector2 _lastCenter;
    private float _lastOrtho = 5f;
    private Platform.Color _lastBackground = new(0.55f, 0.78f, 0.95f, 1f);
    private readonly PresentedFrame _presented = new();
    private double _lastDrawnAt = double.NegativeInfinity;
    private bool _throttled = true;
    private bool _wasFocused;
    private readonly ArtCache _artCache;
    private Task<WindowPlacement.IconPicture>? _icon;
    private bool _pruned;

    public GameHost(GameRuntime runtime, HostOptions options, string contentDirectory, ILog log)
    {
        _runtime = runtime;
        _log = log;
        ContentDirectory = contentDirectory;

        // raylib crashes inside InitWindow when there is no display server, or one that does not answer; say so instead.
        if (DisplayProbe.Problem() is { } noDisplay) throw new InvalidOperationException(noDisplay);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow((int)Camera.ReferenceWidth, (int)Camera.ReferenceHeight, "Rescue Station");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("No window could be opened (is there a display?). Run with --headless to play without one.");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(FrameCap);
        Raylib.SetWindowMinSize(360, 180);
        // Drawn on a worker since the program started (WindowPlacement.StartDrawingIcon); set by the first frame that finds
        // it done. The bench's steady frames do not wait for it: their window has it before its first frame.
        _icon = WindowPlacement.TakeIcon(contentDirectory);
        if (options.Mode is RunMode.Bench or RunMode.StillProbe or RunMode.MemoryProbe) _icon.Wait();

        // A run of the player's (not a timed one: --frames, --screenshot) comes back as the window was left.
        _remembersPlacement = options.Frames is null && options.ScreenshotPath is null;
        var windowed = options.Windowed || (_remembersPlacement && WindowPlacement.WasWindowed(runtime.Device.Preferences));
        if (windowed && _remembersPlacement) WindowPlacement.Restore(runtime.Device.Preferences);
        Display = new RaylibDisplay(playerChoseWindowed: windowed);
        Display.WindowReady();
        if (!windowed)
        {
            Display.SetFullScreen(true);
            // Let the window take its full-screen size before the art is rasterised for it.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        }

        Pointer = new RaylibPointer(log);
        Sound = new RaylibSoundBackend(Path.Combine(contentDirectory, "sounds"), log);
        if (!Sound.HasDevice) log.Info("No audio device: sounds are silent.");

        Font = GlyphFont.FromDefaultFont();
        var cache = new ArtCache(options.NoArtCache ? null : ArtCache.DefaultDirectory());
        _artCache = cache;
        Atlas = new SpriteAtlas(new SpriteLibrary(Path.Combine(contentDirectory, "art"), cache, log), Font, log);
        Drawer = new SceneDrawer(Atlas, Font);
        Backdrop = new Backdrop(Drawer);

        Rest = new IdleRest(runtime);
        Pacing = new FramePacing();
        if (options.KeptTexture) WindowKeepsPixels = false;
        Gamepad = new GamepadPointer(Pointer, runtime);
        _runtime.Pointer.Input = Gamepad;
        _runtime.Device.Sound = Sound;
        _runtime.Device.Display = Display;

        UpdateLetterbox();
        Atlas.SetWindowScale(Letterbox.Scale);
        Atlas.PrefetchGlyphs(); // while the first scene loads
        _runtime.SceneLoaded += OnSceneLoaded;
        _runtime.SceneComing += OnSceneComing;
        _lastFrameAt = _clock.Elapsed.TotalSeconds;
    }

    public string ContentDirectory { get; }

    public RaylibPointer Pointer { get; }

    /// <summary>The runtime's pointer: the window's, or a gamepad's hand while a pad plays (left stick, A, the D-pad as arrows).</summary>
    public GamepadPointer Gamepad { get; }

    public RaylibSoundBackend Sound { get; }

    public RaylibDisplay Display { get; }

    public SpriteAtlas Atlas { get; }

    public SceneDrawer Drawer { get; }

    public GlyphFont Font { get; }

    /// <summary>Where the reference screen sits in the window this frame.</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>The draw list of the last drawn frame.</summary>
    public DrawList DrawList => _drawList;

    /// <summary>True once the player has closed the window, or the game asked to quit.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose() || _runtime.QuitRequested;

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Frames that drew nothing because their picture was the one already shown (input polled, clock advanced).</summary>
    public long FramesKept { get; private set; }

    /// <summary>Whether the last <see cref="RunFrame"/> drew (false: it kept the picture already shown).</summary>
    public bool LastFrameDrew { get; private set; }

    /// <summary>
    /// Draw every frame, even when its picture is the one already shown (the bench measures drawn frames). Off by default:
    /// a frame whose draw list and view equal the last presented frame's only polls input and waits for the frame cap.
    /// </summary>
    public bool AlwaysDraw { get; set; }

    /// <summary>
    /// Whether the window's keys (Space, Enter, Tab, the arrows, letters, digits) go to the game down and up. Off for
    /// scripts and the monkey, whose keys are their own (a real key's state would undo a scripted hold).
    /// </summary>
    public bool KeysToGame { get; set; } = true;

    /// <summary>
    /// The game's rest after a long time without input (<see cref="IdleRest"/>): off unless the run turns it on (the
    /// player's own run does; scripts, the monkey, the bench and screenshots run every frame).
    /// </summary>
    public IdleRest Rest { get; }

    /// <summary>The player's claim on the game (their window run only): a second start's knock brings this window to the front.</summary>
    public SingleGame? Single { get; set; }

    /// <summary>
    /// Slow motion drawn less often once the game is left alone (<see cref="FramePacing"/>): off unless the run turns it
    /// on (the player's own run does; scripts, the monkey, the bench's frame times and screenshots draw every frame).
    /// </summary>
    public FramePacing Pacing { get; }

    /// <summary>Text lines drawn in a red panel over the game (scene-file problems); null or empty: no panel.</summary>
    public IReadOnlyList<string>? ProblemLines { get; set; }

    /// <summary>The time from the process start to the end of the first drawn frame; null before it.</summary>
    public TimeSpan? FirstFrameAfterStart { get; private set; }

    /// <summary>Where the last <see cref="RunFrame"/>'s time went and what it allocated (a bench figure; always measured, it is cheap).</summary>
    public FrameCost LastFrameCost { get; private set; }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Turns off vsync and the 60 fps cap, so a frame takes only the time its work takes (the bench measures that way).
    /// </summary>
    public void Unthrottle()
    {
        _throttled = false;
        Raylib.SetTargetFPS(0);
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>
    /// Runs one frame. <paramref name="fixedDelta"/> replaces the measured real time (screenshots and scripted runs use 1/60 s).
    /// While the window is minimised the game does not advance and sound is silenced; the first frame after it comes back
    /// gets a short delta, not the time spent away. With <paramref name="screenshotPath"/> the drawn frame is saved as a PNG.
    /// </summary>
    public void RunFrame(double? fixedDelta = null, string? screenshotPath = null)
    {
        var start = Stopwatch.GetTimestamp();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var now = _clock.Elapsed.TotalSeconds;
        var real = Math.Clamp(now - _lastFrameAt, 0, MaxFrameSeconds);
        _lastFrameAt = now;

        HandleKeys();
        if (Single?.TakeKnock(now) == true) BringToFront();
        if (_icon is { IsCompleted: true } icon)
        {
            _icon = null;
            WindowPlacement.ApplyIcon(icon.IsCompletedSuccessfully ? icon.Result : new WindowPlacement.IconPicture(null, 0, 0, icon.Exception?.InnerException?.Message), _log);
        }

        if (Raylib.IsWindowMinimized())
        {
            if (!_wasMinimised) Sound.Suspended = true;
            _wasMinimised = true;
            Sound.Update();
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            Thread.Sleep(50);
            return;
        }
        if (_wasMinimised)
        {
            _wasMinimised = false;
            _presented.Forget(); // the window's contents may be gone
            Sound.Suspended = false;
            real = Math.Min(real, 1.0 / 60.0);
        }

        UpdateLetterbox();
        Atlas.Update();
        Pointer.Capture(Letterbox);
        var pad = KeysToGame ? RaylibGamepad.Read() : GamepadState.None;
        Gamepad.Feed(pad, fixedDelta ?? real);
        var padInput = pad.Connected && (pad.A || pad.Up || pad.Down || pad.Left || pad.Right || pad.LeftStick.Length() > GamepadPointer.DeadZone);

        var beforeRuntime = Stopwatch.GetTimestamp();
        if (Rest.BeforeFrame(Gamepad.Read(), OtherInput() || padInput, real)) _runtime.Frame(fixedDelta ?? real);
        else Sound.Update(); // resting: the game stands still; its loops go on (fading out)
        Sound.Level = Rest.SoundLevel;
        var afterRuntime = Stopwatch.GetTimestamp();

        PrepareDraw();
        var view = CurrentView();
        var focused = Raylib.IsWindowFocused();
        if (focused != _wasFocused) { _wasFocused = focused; _presented.Forget(); }
        var held = _runtime.Pointer.IsPointerDown || Pointer.Read().Down;
        if ((screenshotPath is null || PacedScreenshot) && !AlwaysDraw && now - _lastDrawnAt < StillRedrawSeconds
            && (_presented.Matches(_drawList, view, ProblemLines)
                || (Pacing.Enabled && Pacing.MayWait(_presented.MotionTo(_drawList, view, ProblemLines), now - _lastDrawnAt,
                                                     Rest.IdleSeconds, held))))
        {
            if (screenshotPath is not null) SaveShownFrame(screenshotPath);
            KeepFrame(start, beforeRuntime, afterRuntime, allocatedBefore);
            return;
        }
        var afterList = Stopwatch.GetTimestamp();
        // A calm game draws only what changed: straight into the window where its back buffer keeps the picture shown,
        // else into the kept picture, which is then shown; otherwise the frame is drawn whole.
        var calm = screenshotPath is null && !AlwaysDraw && Pacing.IsCalm(Rest.IdleSeconds, held) && ProblemLines is not { Count: > 0 };
        if (calm)
        {
            if (WindowKeepsPixels != false)
            {
                _keptValid = false;
                var regions = ChangedInWindow(view);
                Raylib.BeginDrawing();
                if (!regions) DrawCurrent();
                else
                {
                    if (WindowKeepsPixels is null) ProbeWindowPixels();
                    DrawRegions(view);
                }
            }
            else
            {
                UpdateKeptPicture(view);
                Raylib.BeginDrawing();
                ShowKeptPicture();
            }
            if (CheckKeptPicture) CheckKept();
        }
        else
        {
            _keptValid = false;
            Backdrop.Drop(); // kept only while calm
            Backdrop.Split.Reset();
            Raylib.BeginDrawing();
            DrawCurrent();
        }
        if (screenshotPath is not null) SaveScreenshot(screenshotPath);
        var afterSubmit = Stopwatch.GetTimestamp();
        // A calm frame sleeps out the frame cap itself: raylib's own wait spins on the clock for the last part of it.
        var sleepsOut = calm && _throttled;
        if (sleepsOut) Raylib.SetTargetFPS(0);
        Raylib.EndDrawing();
        if (sleepsOut)
        {
            Raylib.SetTargetFPS(FrameCap);
            SleepOutFrame();
        }
        var afterPresent = Stopwatch.GetTimestamp();
        // Remembered before the atlas loads what this frame lacked (that bumps its version, so the next frame draws them).
        _presented.Remember(_drawList, view, ProblemLines);
        _lastDrawnAt = now;
        LastFrameDrew = true;
        Atlas.EndFrame();
        var end = Stopwatch.GetTimestamp();
        LastFrameCost = new FrameCost(
            Ms(beforeRuntime - start + end - afterPresent), Ms(afterRuntime - beforeRuntime), Ms(afterList - afterRuntime),
            Ms(afterSubmit - afterList), Ms(afterPresent - afterSubmit), GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
        if (FramesDrawn++ == 0)
        {
            FirstFrameAfterStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            _log.Info($"First frame drawn {FirstFrameAfterStart.Value.TotalMilliseconds:0} ms after the program started.");
        }
    }

    /// <summary>Another start of the game asked for this one: the window comes back from the task bar and takes the focus.</summary>
    private void BringToFront()
    {
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
        _presented.Forget();
        _log.Info("Brought to the front: the game was started again while it ran.");
    }

    /// <summary>Input this frame besides the pointer's state: a key, the wheel, button changes between two frames.</summary>
    private bool OtherInput()
    {
        var any = Pointer.HeardChanges || Raylib.GetMouseWheelMove() != 0;
        while (Raylib.GetKeyPressed() != 0) any = true; // empties raylib's queue of pressed keys
        return any;
    }

    /// <summary>The picture's view this frame (besides the draw list).</summary>
    private FrameView CurrentView() => new(Letterbox, _lastCenter, _lastOrtho, _lastBackground, Atlas.Version);

    /// <summary>
    /// A frame whose picture is already shown: no drawing, no swap. Input is polled (raylib does it in EndDrawing) and,
    /// while throttled, the frame waits out the rest of its time at the frame cap by sleeping.
    /// </summary>
    private void KeepFrame(long start, long beforeRuntime, long afterRuntime, long allocatedBefore)
    {
        var afterList = Stopwatch.GetTimestamp();
        Raylib.PollInputEvents();
        if (_throttled)
        {
            var left = 1.0 / FrameCap - (_clock.Elapsed.TotalSeconds - _lastFrameAt);
            var ms = (int)Math.Round(left * 1000); // whole milliseconds: a kept frame may end up to half a millisecond off
            if (ms > 0) Thread.Sleep(ms);
        }
        var end = Stopwatch.GetTimestamp();
        LastFrameDrew = false;
        FramesKept++;
        LastFrameCost = new FrameCost(
            Ms(beforeRuntime - start + end - afterList), Ms(afterRuntime - beforeRuntime), Ms(afterList - afterRuntime),
            0, 0, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
    }

    private double _sleptOver;

    /// <summary>
    /// Waits by sleeping until the frame has taken its time at the frame cap, as a kept frame does, instead of raylib's
    /// wait, which sleeps most of the time and spins on the clock for the rest (a twentieth of it: about a tenth of the
    /// CPU of a calm frame that draws only a spray). A sleep of whole milliseconds ends a little early or late: that is
    /// given back by the next one, so the frames still come 60 a second on average.
    /// </summary>
    private void SleepOutFrame()
    {
        var due = _lastFrameAt + 1.0 / FrameCap - _sleptOver;
        var ms = (int)Math.Round((due - _clock.Elapsed.TotalSeconds) * 1000);
        if (ms > 0) Thread.Sleep(ms);
        _sleptOver = Math.Clamp(_clock.Elapsed.TotalSeconds - due, -0.002, 0.002);
    }

    /// <summary>
    /// A screenshot of a paced run (<c>--screenshot --paced</c>) shows the picture the window shows: when a frame keeps
    /// the picture, the one last drawn. Off by default: a screenshot draws its frame.
    /// </summary>
    public bool PacedScreenshot { get; set; }

    private readonly DrawList _shownList = new();
    private RenderTexture2D _kept;
    private readonly List<PixelRect> _regions = new(PresentedFrame.MaxRegions + 2);
    private bool _keptValid;

    /// <summary>
    /// Whether the window's back buffer still holds the picture shown after a swap, so that a calm frame can draw only
    /// what changed straight into it (no kept texture, no copy of the whole window): null until found out, from the
    /// first calm frames that draw (<see cref="ProbesToTrust"/> of them must find it so); false once a probe finds it not
    /// so, or when the run keeps the picture in a texture anyway (<c>--kept-texture</c>). Mesa's software renderer keeps
    /// it (it copies its one back buffer to the window); a GPU's swap chain, which hands back an older buffer, does not.
    /// </summary>
    public bool? WindowKeepsPixels { get; private set; }

    /// <summary>Probes that must find the back buffer holding the picture shown before it is trusted.</summary>
    public const int ProbesToTrust = 2;

    private int _probesPassed;

    /// <summary>Where a calm frame keeps its picture: "window" (its own back buffer), "texture" (the kept picture) or "unknown" (not yet found out).</summary>
    public string KeptIn => WindowKeepsPixels switch { true => "window", false => "texture", null => "unknown" };

    /// <summary>
    /// For a calm frame drawn into the window, whose back buffer holds (or, while probing, is made to hold) the picture
    /// shown: the regions where the draw list differs from it (<see cref="_regions"/>), with the backdrop brought up to
    /// the frame; false when the frame is drawn whole (the frames differ in more than their items' places and looks, or
    /// the changed regions cover half the window or more). Call before drawing begins.
    /// </summary>
    private bool ChangedInWindow(in FrameView view)
    {
        if (!_presented.ChangedRegions(_drawList, view, ProblemLines, _regions)) return false;
        long area = 0;
        foreach (var r in _regions) area += r.Area;
        if (area >= (long)(Letterbox.WindowSize.X * Letterbox.WindowSize.Y) / 2) return false;
        PrepareBackdrop(view, area);
        return true;
    }

    /// <summary>
    /// The still bottom of calm frames, kept drawn (<see cref="Rendering.Backdrop"/>), that each changed region copies
    /// before the items above it are drawn there. Off with <c>--still-probe --no-backdrop</c> (regions drawn layer by
    /// layer, as before it).
    /// </summary>
    public Backdrop Backdrop { get; }

    /// <summary>Whether calm frames use <see cref="Backdrop"/> (on by default).</summary>
    public bool UsesBackdrop { get; set; } = true;

    private bool _overBackdrop;

    /// <summary>Brings the backdrop up to the frame before its regions are drawn (outside any other drawing).</summary>
    private void PrepareBackdrop(in FrameView view, long area)
    {
        _overBackdrop = UsesBackdrop && area > 0 && Backdrop.Update(_drawList, view, _presented.StillBelow);
    }

    private readonly DrawList _regionList = new();
    private Action<DrawList, List<PixelRect>>? _drawAbove;

    /// <summary>
    /// Draws the frame clipped to each changed region: a window that the viewport fills, only with the items that reach
    /// into the region (with bars, the whole list: the backdrop's edges are carried out over them). Over the backdrop,
    /// each region first copies its pixels and then draws only the items above it; a window that the viewport fills
    /// copies the regions' pixels all first and draws each item above once (<see cref="Backdrop.DrawRegions"/>).
    /// </summary>
    private void DrawRegions(in FrameView view)
    {
        var fills = Letterbox.Offset.X <= 0 && Letterbox.Offset.Y <= 0;
        if (_overBackdrop && fills)
        {
            _drawAbove ??= (list, pieces) => Drawer.DrawOverPieces(list, Letterbox, _lastCenter, _lastOrtho, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pieces));
            Backdrop.DrawRegions(_regions, _drawAbove);
            return;
        }
        var list = _overBackdrop ? Backdrop.Above : _drawList;
        foreach (var r in _regions)
        {
            if (fills) PresentedFrame.ItemsReaching(list, view, r, _regionList);
            if (_overBackdrop) Backdrop.CopyTo(r);
            Drawer.Draw(fills ? _regionList : list, Letterbox, _lastCenter, _lastOrtho, _lastBackground, r, _overBackdrop);
        }
    }

    /// <summary>
    /// Finds out whether the back buffer holds the picture shown: reads it as the last swap left it, draws the picture
    /// shown whole over it and compares the two. Either way the back buffer then holds the picture shown.
    /// </summary>
    private unsafe void ProbeWindowPixels()
    {
        Rlgl.DrawRenderBatchActive();
        var left = Raylib.LoadImageFromScreen();
        _presented.CopyTo(_shownList);
        var v = _presented.View;
        Drawer.Draw(_shownList, v.Box, v.CameraCenter, v.OrthoSize, v.Background);
        Rlgl.DrawRenderBatchActive();
        var shown = Raylib.LoadImageFromScreen();
        var same = left.Width == shown.Width && left.Height == shown.Height
                   && new ReadOnlySpan<byte>(left.Data, left.Width * left.Height * 4).SequenceEqual(new ReadOnlySpan<byte>(shown.Data, shown.Width * shown.Height * 4));
        Raylib.UnloadImage(left);
        Raylib.UnloadImage(shown);
        if (!same)
        {
            WindowKeepsPixels = false;
            _log.Info("The window's back buffer does not keep the picture shown: calm frames keep it in a texture.");
        }
        else if (++_probesPassed >= ProbesToTrust) WindowKeepsPixels = true;
    }

    /// <summary>
    /// Brings the kept picture (a texture the size of the window) up to this frame: only the pixels where the draw list
    /// differs from the picture shown are drawn again (scissored: each is the pixel a whole frame gives), or the whole
    /// picture when the frames differ in more than their items, the window changed size, or the picture was not kept.
    /// </summary>
    private void UpdateKeptPicture(in FrameView view)
    {
        var w = (int)Letterbox.WindowSize.X;
        var h = (int)Letterbox.WindowSize.Y;
        if (_kept.Id == 0 || _kept.Texture.Width != w || _kept.Texture.Height != h)
        {
            if (_kept.Id != 0) Raylib.UnloadRenderTexture(_kept);
            _kept = LoadKeptTexture(w, h);
            _keptValid = false;
        }
        if (_keptValid && _presented.ChangedRegions(_drawList, view, ProblemLines, _regions))
        {
            long area = 0;
            foreach (var r in _regions) area += r.Area;
            if (area < (long)w * h / 2)
            {
                if (area == 0) return;
                PrepareBackdrop(view, area);
                BeginKept();
                DrawRegions(view);
                EndKept();
                return;
            }
        }
        BeginKept();
        Drawer.Draw(_drawList, Letterbox, _lastCenter, _lastOrtho, _lastBackground);
        EndKept();
        _keptValid = true;
    }

    /// <summary>
    /// Compare every picture shown from the kept picture with the same frame drawn whole (a check of the bench's still
    /// probe, <c>--check-kept</c>): <see cref="KeptFramesChecked"/> and <see cref="KeptFramesDiffering"/> count them.
    /// </summary>
    public bool CheckKeptPicture { get; set; }

    public int KeptFramesChecked { get; private set; }

    public int KeptFramesDiffering { get; private set; }

    private unsafe void CheckKept()
    {
        Rlgl.DrawRenderBatchActive();
        var kept = Raylib.LoadImageFromScreen();
        Raylib.ClearBackground(Raylib_cs.Color.Magenta);
        DrawCurrent();
        Rlgl.DrawRenderBatchActive();
        var whole = Raylib.LoadImageFromScreen();
        var same = kept.Width == whole.Width && kept.Height == whole.Height
                   && new ReadOnlySpan<byte>(kept.Data, kept.Width * kept.Height * 4).SequenceEqual(new ReadOnlySpan<byte>(whole.Data, whole.Width * whole.Height * 4));
        KeptFramesChecked++;
        if (!same) KeptFramesDiffering++;
        Raylib.UnloadImage(kept);
        Raylib.UnloadImage(whole);
    }

    /// <summary>
    /// Draws into the kept picture with the window's rows top down in the texture (the projection flipped), as the
    /// software renderer lays out the window itself: the same pixels then round alike in both (drawn bottom up, a few
    /// blended pixels a frame came out one level off).
    /// </summary>
    private void BeginKept() => TopDownTexture.Begin(_kept, Drawer);

    private void EndKept() => TopDownTexture.End(Drawer);

    /// <summary>The kept picture: a render texture of the window's size, without alpha (the window's own pixels have none).</summary>
    private static RenderTexture2D LoadKeptTexture(int w, int h) => TopDownTexture.Load(w, h);

    /// <summary>Copies the kept picture onto the window, texel for pixel, without blending.</summary>
    private void ShowKeptPicture()
    {
        var w = _kept.Texture.Width;
        var h = _kept.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(_kept.Texture, new Rectangle(0, 0, w, h), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Shows the picture the window shows now again (the kept picture, or the last presented frame drawn again) and saves it as a PNG.</summary>
    private void SaveShownFrame(string path)
    {
        Raylib.BeginDrawing();
        if (_keptValid) ShowKeptPicture();
        else
        {
            _presented.CopyTo(_shownList);
            var v = _presented.View;
            Drawer.Draw(_shownList, v.Box, v.CameraCenter, v.OrthoSize, v.Background);
            if (ProblemLines is { Count: > 0 } lines) ProblemPanel.Draw(lines, v.Box);
        }
        SaveScreenshot(path);
        Raylib.EndDrawing();
        _log.Info($"The screenshot shows the frame drawn {_clock.Elapsed.TotalSeconds - _lastDrawnAt:0.000} s before (paced).");
    }

    /// <summary>
    /// Draws the game as it is now, without advancing it, and saves that as a PNG: a screenshot of the moment the game
    /// is at (a rescaled atlas still building in the background is waited for first, and sprites the atlas lacked are
    /// loaded and the frame drawn again). False when saving failed.
    /// </summary>
    public bool SaveCurrentFrame(string path)
    {
        Atlas.FinishPending();
        PrepareDraw();
        Raylib.BeginDrawing();
        DrawCurrent();
        if (Atlas.HasMisses)
        {
            // Sprites this frame lacked: load them and draw again, so the picture is complete.
            Raylib.EndDrawing();
            Atlas.EndFrame();
            Raylib.BeginDrawing();
            DrawCurrent();
        }
        var ok = SaveScreenshot(path);
        Raylib.EndDrawing();
        _presented.Forget();
        Atlas.EndFrame();
        return ok;
    }

    /// <summary>The draw list and camera of the runtime as it is now (drawing changes nothing in the game).</summary>
    private void PrepareDraw()
    {
        _runtime.BuildDrawList(_drawList);
        var cam = _runtime.MainCamera;
        _lastCenter = cam?.Center ?? Vector2.Zero;
        _lastOrtho = cam?.orthographicSize ?? 5f;
        _lastBackground = cam?.background ?? new Platform.Color(0.55f, 0.78f, 0.95f, 1f);
        if (!Atlas.IsLoaded) Atlas.Prepare(SceneSprites.Collect(_runtime));
        Atlas.LoadMissing(_drawList);
    }

    private void DrawCurrent()
    {
        Drawer.Draw(_drawList, Letterbox, _lastCenter, _lastOrtho, _lastBackground);
        if (ProblemLines is { Count: > 0 } lines) ProblemPanel.Draw(lines, Letterbox);
    }

    /// <summary>Runs frames until the window closes or <paramref name="frames"/> have run; then, with a path, saves the last frame.</summary>
    public void Run(int? frames = null, string? screenshotPath = null)
    {
        var fixedDelta = screenshotPath is not null ? 1.0 / 60.0 : (double?)null;
        for (var i = 0; frames is null || i < frames; i++)
        {
            if (CloseRequested) break;
            var last = frames is not null && i == frames - 1;
            if (last && screenshotPath is not null) Atlas.FinishPending();
            RunFrame(fixedDelta, last ? screenshotPath : null);
        }
    }

    // The sprites each scene (with the persistent objects) needed when it last started, and those it showed then.
    private readonly Dictionary<string, (HashSet<string> Sprites, HashSet<string> Shown)> _scenesSprites = new(StringComparer.Ordinal);

    /// <summary>
    /// A scene comes next (a loading overlay has started): the atlas reads, packs and uploads what it lacks during the
    /// overlay's frames, from the sprites the scene needed when it last started (its sprites do not depend on the window's
    /// size). A scene not started yet this run is loaded when it starts, as before.
    /// </summary>
    private void OnSceneComing(string name)
    {
        if (_scenesSprites.TryGetValue(name, out var last)) Atlas.PrepareNext(last.Sprites, last.Shown);
        else Atlas.DropPreparation();
    }

    /// <summary>A scene has started: load exactly the sprites it (and the persistent objects) can show.</summary>
    private void OnSceneLoaded(Scene scene)
    {
        var watch = Stopwatch.StartNew();
        var shown = new HashSet<string>(StringComparer.Ordinal);
        var sprites = SceneSprites.Collect(_runtime, shown);
        Atlas.Prepare(sprites, shown);
        _scenesSprites[scene.Name] = (sprites, shown);
        if (!_pruned)
        {
            // Once a run, after the first scene has marked its scale as used: drop the art of display sizes not used for a while.
            _pruned = true;
            var cache = _artCache;
            _ = Task.Run(() => cache.Prune());
        }
        if (Atlas.LastLoad is { } load)
            _log.Info($"Art for '{scene.Name}': {sprites.Count} sprites at scale {Atlas.Scale:0.##} ({load.FromMemory} kept on the GPU from the last scene, " +
                      (load.Prepared ? "the rest prepared during the loading overlay: " : "") +
                      $"{load.FromCache} from the cache, {load.Rasterised} rasterised; {load.Deferred.Count} large ones not shown yet left unread) " +
                      $"on {Atlas.PageCount} pages ({Atlas.TextureBytes / 1048576.0:0.#} MiB; {Atlas.SpareBytes / 1048576.0:0.#} MiB of textures kept for reuse) in {watch.Elapsed.TotalMilliseconds:0} ms.");
    }

    private void HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Display.TogglePlayerFullScreen();
        if (Raylib.IsKeyPressed(KeyboardKey.M)) Sound.Muted = !Sound.Muted;
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _runtime.QueueKeyPress("F3");
        // The keys the switch scanning and a keyboard play with, down and up (a switch interface sends Space or Enter).
        if (KeysToGame)
            foreach (var (key, name) in KeyNames.Tracked)
                _runtime.SetKeyDown(name, Raylib.IsKeyDown(key) || Raylib.IsKeyPressed(key));
    }

    private void UpdateLetterbox()
    {
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Letterbox = Letterbox.Fit(size.X, size.Y);
        var now = _clock.Elapsed.TotalSeconds;
        if (size != _lastWindowSize)
        {
            _lastWindowSize = size;
            _sizeChangedAt = now;
            return;
        }
        // Rasterise for a new size only once the window has kept it for a moment (not on every step of a drag).
        if (now - _sizeChangedAt > 0.25) Atlas.SetWindowScale(Letterbox.Scale);
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG (opaque). Call between BeginDrawing and EndDrawing.</summary>
    public unsafe bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var ok = Raylib.ExportImage(image, full);
            if (ok) _log.Info($"Screenshot saved: {full}");
            else _log.Error($"Screenshot could not be saved to {full}.");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Frees textures and sounds and closes the audio device and the window.</summary>
    /// <remarks>Safe to call more than once.</remarks>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _runtime.SceneLoaded -= OnSceneLoaded;
        _runtime.SceneComing -= OnSceneComing;
        if (_remembersPlacement) WindowPlacement.Save(_runtime.Device.Preferences, Display.IsFullScreen);
        if (_kept.Id != 0) Raylib.UnloadRenderTexture(_kept);
        Backdrop.Dispose();
        Atlas.Dispose();
        Sound.Dispose();
        Raylib.CloseWindow();
    }
}
