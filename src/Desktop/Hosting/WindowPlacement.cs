using System.Numerics;
using Raylib_cs;
using RescueStation.Desktop.Art;
using RescueStation.Platform;

namespace RescueStation.Desktop.Hosting;

/// <summary>
/// The window as the player left it: when the game closes in a window its position and size are kept in the
/// preferences (and that it was a window); the next start in a window puts it back there, if that place still lies on
/// a monitor. A game that closed in full screen starts in full screen next time, as the game asks. Also the window's
/// icon, the station drawn in <c>art/ui/icon.svg</c>. Main thread, with the window open.
/// </summary>
internal static class WindowPlacement
{
    public const string WindowedKey = "settings.window.windowed";
    public const string XKey = "settings.window.x";
    public const string YKey = "settings.window.y";
    public const string WidthKey = "settings.window.width";
    public const string HeightKey = "settings.window.height";

    /// <summary>Whether the player closed the game in a window last time.</summary>
    public static bool WasWindowed(IPreferences prefs) => prefs.GetInt(WindowedKey) == 1;

    /// <summary>Puts the window back where it was, when that is known and still on a monitor.</summary>
    public static void Restore(IPreferences prefs)
    {
        if (!prefs.HasKey(WidthKey)) return;
        int x = prefs.GetInt(XKey), y = prefs.GetInt(YKey), w = prefs.GetInt(WidthKey), h = prefs.GetInt(HeightKey);
        if (w < 360 || h < 180 || w > 16384 || h > 16384) return;
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            // Its title bar's middle must be on this monitor, so the player can reach it.
            var grip = new Vector2(x + w / 2f, y + 10);
            if (grip.X < at.X || grip.Y < at.Y || grip.X >= at.X + mw || grip.Y >= at.Y + mh) continue;
            Raylib.SetWindowSize(Math.Min(w, mw), Math.Min(h, mh));
            Raylib.SetWindowPosition(x, y);
            return;
        }
    }

    /// <summary>Remembers how the window is now (call before it closes).</summary>
    public static void Save(IPreferences prefs, bool fullScreen)
    {
        prefs.SetInt(WindowedKey, fullScreen ? 0 : 1);
        if (!fullScreen && !Raylib.IsWindowMinimized())
        {
            var at = Raylib.GetWindowPosition();
            prefs.SetInt(XKey, (int)at.X);
            prefs.SetInt(YKey, (int)at.Y);
            prefs.SetInt(WidthKey, Raylib.GetScreenWidth());
            prefs.SetInt(HeightKey, Raylib.GetScreenHeight());
        }
        prefs.Save();
    }

    /// <summary>The window icon's pixels (straight alpha, rows top down), or why there is none.</summary>
    public sealed record IconPicture(byte[]? Pixels, int Width, int Height, string? Problem);

    /// <summary>
    /// Draws the window's icon from the content's station picture, on a worker thread: rasterising the SVG is the one
    /// use of the vector renderer in a start whose art all comes from the disk cache, and loading it took 50-70 ms on
    /// the way to the first frame when the window drew it. <see cref="ApplyIcon"/> sets it once it is ready. Any thread.
    /// </summary>
    public static Task<IconPicture> DrawIconAsync(string contentDirectory) => Task.Run(() => DrawIcon(contentDirectory));

    private static (string Content, Task<IconPicture> Icon)? _early;

    /// <summary>
    /// Starts drawing the icon of <paramref name="contentDirectory"/> at once, for the window that <see cref="TakeIcon"/>
    /// opens later: the worker then draws it while the window opens, and the first frame finds it done. Once, at the start.
    /// </summary>
    public static void StartDrawingIcon(string contentDirectory) => _early = (contentDirectory, DrawIconAsync(contentDirectory));

    /// <summary>The icon started early for this content, or one started now (a window of another content, or a second window).</summary>
    public static Task<IconPicture> TakeIcon(string contentDirectory)
    {
        var early = _early;
        _early = null;
        return early is { } e && e.Content == contentDirectory ? e.Icon : DrawIconAsync(contentDirectory);
    }

    /// <summary>Rasterises <c>art/ui/icon.svg</c> at its own size into straight-alpha pixels; a problem instead when it cannot be read.</summary>
    public static IconPicture DrawIcon(string contentDirectory)
    {
        var path = Path.Combine(contentDirectory, "art", "ui", "icon.svg");
        RasterImage picture;
        try
        {
            var bytes = ContentFiles.Read(path, ContentKind.Picture, out var refused) ?? throw new IOException(refused);
            picture = SvgRasterizer.Rasterize(System.Text.Encoding.UTF8.GetString(bytes), 1f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return new IconPicture(null, 0, 0, e.Message);
        }
        // The atlas keeps premultiplied pixels; an icon wants straight alpha.
        var px = (byte[])picture.Pixels.Clone();
        for (var i = 0; i < px.Length; i += 4)
        {
            var a = px[i + 3];
            if (a is 0 or 255) continue;
            for (var c = 0; c < 3; c++) px[i + c] = (byte)Math.Min(255, px[i + c] * 255 / a);
        }
        return new IconPicture(px, picture.Width, picture.Height, null);
    }

    /// <summary>Sets the window's icon (main thread, window open); says in one line when there is none.</summary>
    public static unsafe void ApplyIcon(IconPicture icon, ILog log)
    {
        if (icon.Pixels is not { } px)
        {
            log.Info($"No window icon ({icon.Problem}).");
            return;
        }
        fixed (byte* data = px)
        {
            var image = new Image { Data = data, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
