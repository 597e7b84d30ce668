namespace RescueStation.Platform;

/// <summary>
/// The guard every content file passes before it is opened: a regular file (or a link that finally leads to one) of at
/// least one byte and at most its kind's cap. A FIFO, a socket, a device or a link to one is never opened (opening a
/// FIFO waits for a writer for ever, a device never ends), and a huge file is never read, so neither can hang the game
/// or the check, or fill the memory. The reason names what the file is, for one line at its path.
/// </summary>
public static class ContentFiles
{
    /// <summary>The largest scene or prefab file: 8 MiB, thirty times the largest scene the game has.</summary>
    public const long SceneMaxBytes = 8L << 20;

    /// <summary>The largest picture: 4 MiB of SVG text, two hundred times the largest the game has.</summary>
    public const long PictureMaxBytes = 4L << 20;

    /// <summary>The largest sound: 64 MiB, over six minutes of 16-bit stereo at 44.1 kHz (the game's longest loop is 350 KB).</summary>
    public const long SoundMaxBytes = 64L << 20;

    public static long MaxBytes(ContentKind kind) => kind switch
    {
        ContentKind.Scene => SceneMaxBytes,
        ContentKind.Picture => PictureMaxBytes,
        _ => SoundMaxBytes,
    };

    private static string Name(ContentKind kind) => kind switch
    {
        ContentKind.Scene => "a scene file",
        ContentKind.Picture => "a picture",
        _ => "a sound",
    };

    /// <summary>Why <paramref name="path"/> is not opened, or null when it may be. Never throws.</summary>
    public static string? Refusal(string path, ContentKind kind)
    {
        try
        {
            return SafeFile.Refusal(path, MaxBytes(kind), Name(kind), out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>The whole file, or null with <paramref name="problem"/> saying why (refused, or an IO error). Never throws.</summary>
    public static byte[]? Read(string path, ContentKind kind, out string? problem)
    {
        try
        {
            return SafeFile.ReadSmall(path, out problem, MaxBytes(kind), Name(kind));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }
}
