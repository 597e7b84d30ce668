/*
 * Checks the icon files, the macOS bundle and the Debian package by making them in a temporary
 * folder and reading their bytes, listings and text back. The package tests share one path:
 * FakePublished lays out a small program folder, IconWriter adds the icons, Run starts the bash
 * script, and the assertions take the result apart. Two further tests look at the program itself:
 * one starts the built game in an empty home folder, the other reads the Windows executable in
 * dist/ and starts it under Wine. Tests whose tools or input are absent are skipped rather than
 * failed.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using System.Xml.Linq;
using RescueStation.Desktop.Art;
using RescueStation.Desktop.Hosting;
using RescueStation.Desktop.Tests.Modes;
using SkiaSharp;

namespace RescueStation.Desktop.Tests.Hosting;

/// <summary>
/// The players' packages: the icons, the macOS bundle and the Debian package as tools/publish.sh makes them (from a
/// small stand-in of a published folder, so no publish runs here), the quiet start and its log file, and, where
/// tools/publish.sh has already run and wine is installed, the real Windows program under Wine.
/// </summary>
public sealed class PackagingTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so the random name gives each test a folder
    /// of its own and tests cannot see each other's output.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rs-packaging-" + Guid.NewGuid().ToString("N"));

    public PackagingTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open raises IOException, which must not turn a passed test into a
        // failed one; other exceptions still come through.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The parent of the content folder. This works only while GameContent has no trailing
    /// separator, since GetDirectoryName would then merely strip the separator and return the
    /// content folder itself.
    /// </summary>
    private static string Repository => Path.GetDirectoryName(ModeFixtures.GameContent)!;

    /// <summary>
    /// Returns the first match in PATH order, or null when no folder has the file. The name is
    /// matched exactly, with no extension added, and whether the file is executable is not looked
    /// at.
    /// </summary>
    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Runs a program to its end and returns its exit code with standard output and standard error
    /// merged into one text; the order of lines between the two streams is not fixed. A null
    /// working directory means the repository root. It does not judge the exit code: callers assert
    /// on it and pass the output as the failure message.
    /// </summary>
    private static (int Exit, string Output) Run(string file, string? workingDirectory, IDictionary<string, string?>? env, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory ?? Repository };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child starts with a copy of the test process's environment, so a null value is
        // needed to take an inherited variable away; leaving the key out would pass it on.
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        // The handlers for the two streams can run at the same time on different threads, hence
        // the lock around the shared builder. A null Data only marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            // The whole tree is killed because the scripts start programs of their own, which
            // would outlive bash and could keep files in the temporary folder open.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{file} did not finish in 4 minutes");
        }
        // The wait with a timeout can return while output events are still pending. The wait
        // without one also waits for both streams to end, so the text returned below is complete.
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    /// <summary>A stand-in of a published folder: a program file, one native library and a content folder.</summary>
    private string FakePublished(string nativeName)
    {
        var app = Path.Combine(_dir, "published", "RescueStation");
        Directory.CreateDirectory(Path.Combine(app, "content", "scenes"));
        File.WriteAllText(Path.Combine(app, "RescueStation.Desktop"), "#!/bin/sh\necho stand-in\n");
        // The bits are octal 755, rwxr-xr-x. WriteAllText creates a file without execute
        // permission, while the package tests expect the program to be executable.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(app, "RescueStation.Desktop"), (UnixFileMode)0b111_101_101);
        // The text is no real library; the package checks look only at the file's name, so each
        // test passes the name its platform uses.
        File.WriteAllText(Path.Combine(app, nativeName), "native");
        File.WriteAllText(Path.Combine(app, "content", "scenes", "MainScene.json"), "{}");
        return app;
    }

    [Fact]
    public void The_station_icon_is_written_at_every_size_as_png_ico_and_icns()
    {
        var written = IconWriter.Write(ModeFixtures.GameContent, _dir);
        // One PNG for each size, plus the .ico and the .icns.
        Assert.Equal(IconWriter.Sizes.Length + 2, written.Count);
        foreach (var size in IconWriter.Sizes)
        {
            using var png = SKBitmap.Decode(Path.Combine(_dir, $"icon-{size}.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
            Assert.Equal(255, png.GetPixel(size / 2, size / 2).Alpha); // the station, not a transparent square
            Assert.Equal(0, png.GetPixel(0, 0).Alpha); // the tile's rounded corner
        }

        var ico = File.ReadAllBytes(Path.Combine(_dir, "RescueStation.ico"));
        // An ICO file opens with three little-endian 16-bit numbers: 0, the type (1 for icons) and
        // the number of images.
        Assert.Equal((0, 1, IconWriter.IcoSizes.Length), (BitConverter.ToUInt16(ico, 0), BitConverter.ToUInt16(ico, 2), (int)BitConverter.ToUInt16(ico, 4)));
        for (var i = 0; i < IconWriter.IcoSizes.Length; i++)
        {
            // Directory entries of 16 bytes follow the 6-byte header, so the third one (i = 2)
            // starts at byte 38.
            var entry = 6 + 16 * i;
            // The width has a single byte, which cannot hold 256; the format writes 0 for it.
            var side = ico[entry] == 0 ? 256 : ico[entry];
            Assert.Equal(IconWriter.IcoSizes[i], side);
            // Bytes 12 to 15 of an entry give the image's position, counted from the start of the
            // file.
            var offset = BitConverter.ToInt32(ico, entry + 12);
            Assert.Equal(0x89, ico[offset]); // a PNG entry
            Assert.Equal((byte)'P', ico[offset + 1]);
        }

        var icns = File.ReadAllBytes(Path.Combine(_dir, "RescueStation.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // Unlike ICO, ICNS numbers are big-endian. The length at byte 4 covers the whole file, its
        // 8-byte header included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        for (var at = 8; at < icns.Length;)
        {
            types.Add(Encoding.ASCII.GetString(icns, at, 4));
            // An element's length includes its own 8 bytes of type and length, so adding it lands
            // on the next element's type.
            at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
        }
        // The comparison covers order as well as content: the elements must stand in the file as
        // IconWriter.IcnsEntries lists them.
        Assert.Equal(IconWriter.IcnsEntries.Select(e => e.Type), types);
    }

    [SkippableFact]
    public void The_macOS_bundle_holds_the_program_its_content_and_icon_and_a_plist_with_identifier_version_and_minimum_system()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "the packaging scripts are bash scripts");
        var app = FakePublished("libraylib.dylib");
        IconWriter.Write(ModeFixtures.GameContent, Path.Combine(_dir, "icons"));
        var bundle = Path.Combine(_dir, "RescueStation.app");
        var run = Run("bash", null, null, Path.Combine(Repository, "tools", "package-macos.sh"), app, "2.3.4", Path.Combine(_dir, "icons", "RescueStation.icns"), bundle);
        Assert.True(run.Exit == 0, run.Output);
        CheckBundle(bundle, "2.3.4");

        // A bundle tools/publish.sh made, when there is one.
        var published = Path.Combine(Repository, "dist", "osx-arm64", "RescueStation.app");
        // The version that bundle was published with is not known here, so null leaves only its
        // form to be checked.
        if (Directory.Exists(published)) CheckBundle(published, version: null);
    }

    /// <summary>
    /// Reads Info.plist first and then uses the names in it to find the program and the icon, so a
    /// plist that disagrees with the files fails. With a null version any three-part number passes.
    /// </summary>
    private static void CheckBundle(string bundle, string? version)
    {
        var contents = Path.Combine(bundle, "Contents");
        var plist = XDocument.Load(Path.Combine(contents, "Info.plist"));
        Assert.Equal("plist", plist.Root!.Name.LocalName);
        var dict = plist.Root.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>();
        // A plist dict is a flat run of key, value, key, value, so the loop takes two elements at
        // a time.
        for (var i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            // Booleans are empty elements, as in <true/>, whose text would be an empty string;
            // their element name is the value.
            values[dict[i].Value] = dict[i + 1].Name.LocalName is "true" or "false" ? dict[i + 1].Name.LocalName : dict[i + 1].Value;
        }
        // At least two parts joined by dots, in lower-case letters and digits; hyphens are allowed
        // only after the first dot.
        Assert.Matches(@"^[a-z0-9]+(\.[a-z0-9-]+)+$", values["CFBundleIdentifier"]);
        Assert.Equal("APPL", values["CFBundlePackageType"]);
        Assert.Matches(@"^\d+\.\d+\.\d+$", values["CFBundleShortVersionString"]);
        if (version is not null) Assert.Equal(version, values["CFBundleShortVersionString"]);
        Assert.Equal(values["CFBundleShortVersionString"], values["CFBundleVersion"]);
        Assert.Matches(@"^\d+\.\d+$", values["LSMinimumSystemVersion"]);
        Assert.Equal("Rescue Station", values["CFBundleName"]);

        var program = Path.Combine(contents, "MacOS", values["CFBundleExecutable"]);
        Assert.True(File.Exists(program), $"no program {program}");
        if (!OperatingSystem.IsWindows()) Assert.True(File.GetUnixFileMode(program).HasFlag(UnixFileMode.UserExecute), "the program is not executable");
        Assert.Contains(Directory.GetFiles(Path.Combine(contents, "MacOS")), f => f.EndsWith(".dylib", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(contents, "Resources", values["CFBundleIconFile"])), "no icon file");
        // The package type from the plist followed by four question marks as the creator code. The
        // match is exact, so even a trailing newline fails.
        Assert.Equal("APPL????", File.ReadAllText(Path.Combine(contents, "PkgInfo")));
        Assert.True(File.Exists(Path.Combine(contents, "Resources", "content", "scenes", "MainScene.json")), "no content in Resources");
        Assert.False(Directory.Exists(Path.Combine(contents, "MacOS", "content")), "the content belongs in Resources");

        // The program finds its content in the bundle, wherever the bundle is started from.
        Assert.Equal(Path.GetFullPath(Path.Combine(contents, "Resources", "content")),
            ContentLocator.Find(null, Path.Combine(contents, "MacOS"), Path.GetTempPath()));
    }

    [SkippableFact]
    public void The_Debian_package_installs_under_opt_with_a_launcher_on_the_path_a_desktop_entry_and_icons_in_the_standard_sizes()
    {
        Skip.If(OnPath("dpkg-deb") is null, "needs dpkg-deb (Debian's dpkg package)");
        var app = FakePublished("libraylib.so");
        IconWriter.Write(ModeFixtures.GameContent, Path.Combine(_dir, "icons"));
        var deb = Path.Combine(_dir, "rescue-station_2.3.4_amd64.deb");
        var run = Run("bash", null, null, Path.Combine(Repository, "tools", "package-deb.sh"), app, "2.3.4", Path.Combine(_dir, "icons"), deb);
        Assert.True(run.Exit == 0, run.Output);

        var fields = Run("dpkg-deb", null, null, "-f", deb, "Package", "Version", "Architecture", "Depends", "Section");
        Assert.True(fields.Exit == 0, fields.Output);
        // Asked for several fields, dpkg-deb prints each as "Name: value"; asked for one, it
        // prints the bare value and these checks would not match.
        Assert.Contains("Package: rescue-station", fields.Output);
        Assert.Contains("Version: 2.3.4", fields.Output);
        Assert.Contains("Architecture: amd64", fields.Output);
        Assert.Contains("libgl1", fields.Output);

        var listing = Run("dpkg-deb", null, null, "-c", deb);
        Assert.True(listing.Exit == 0, listing.Output);
        // A listing line has the columns mode, owner/group, size, date, time and path, so the path
        // is p[5]. Paths begin with "./", and trimming the dot turns "./usr/bin/rescue-station"
        // into "/usr/bin/rescue-station". Folders are listed too and keep their trailing slash.
        var files = listing.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Where(p => p.Length >= 6)
            .ToDictionary(p => p[5].TrimStart('.'), p => (Mode: p[0], Owner: p[1]));
        Assert.All(files.Values, f => Assert.Equal("root/root", f.Owner));
        Assert.StartsWith("-rwxr-xr-x", files["/opt/rescue-station/RescueStation.Desktop"].Mode);
        Assert.True(files.ContainsKey("/opt/rescue-station/libraylib.so"));
        Assert.True(files.ContainsKey("/opt/rescue-station/content/scenes/MainScene.json"));
        Assert.StartsWith("-rwxr-xr-x", files["/usr/bin/rescue-station"].Mode);
        Assert.True(files.ContainsKey("/usr/share/applications/rescue-station.desktop"));
        Assert.True(files.ContainsKey("/usr/share/doc/rescue-station/copyright"));
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
            Assert.True(files.ContainsKey($"/usr/share/icons/hicolor/{size}x{size}/apps/rescue-station.png"), $"no {size} icon");
        // Nothing outside these places.
        Assert.All(files.Keys.Where(f => !f.EndsWith('/')), f => Assert.Matches(@"^/(opt/rescue-station/|usr/bin/rescue-station$|usr/share/(applications|doc|icons)/)", f));

        var extracted = Path.Combine(_dir, "extracted");
        // Only unpacks the files into the folder; nothing is installed, so no root rights are
        // needed.
        Assert.Equal(0, Run("dpkg-deb", null, null, "-x", deb, extracted).Exit);
        var entry = File.ReadAllLines(Path.Combine(extracted, "usr", "share", "applications", "rescue-station.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        foreach (var line in new[] { "Type=Application", "Name=Rescue Station", "Exec=rescue-station", "Icon=rescue-station", "Terminal=false" })
            Assert.Contains(line, entry);
        // The quoted "$@" hands the launcher's arguments on unchanged, even those with spaces.
        Assert.Contains("exec /opt/rescue-station/RescueStation.Desktop \"$@\"", File.ReadAllText(Path.Combine(extracted, "usr", "bin", "rescue-station")));
    }

    [SkippableFact]
    public void A_start_without_a_sound_card_says_so_in_one_line_and_logs_to_a_file_in_the_data_folder_and_unpacks_nothing()
    {
        WindowRun.RequireDisplay();
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        // With the XDG variables removed, data falls back to .local/share under the empty home,
        // where the log is looked for below. With the extraction variable removed, a
        // self-unpacking .NET program would use .net under the same home, which the last assertion
        // checks.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_CACHE_HOME"] = null, ["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = null };
        var exe = Path.Combine(AppContext.BaseDirectory, "RescueStation.Desktop.dll");
        string[] game = [WindowRun.Dotnet, exe, "--windowed", "--frames", "5", "--content", ModeFixtures.Modes, "--scene", "Title"];
        // Without a DISPLAY the game runs inside xvfb-run, where -a picks a free display number
        // and -s passes the server's arguments. With one, game[0] is the program and the rest are
        // its arguments.
        var run = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? Run(WindowRun.XvfbRunPath!, _dir, env, ["-a", "-s", WindowRun.XvfbScreen, .. game])
            : Run(game[0], _dir, env, game[1..]);
        Assert.True(run.Exit == 0, run.Output);
        Assert.DoesNotContain("ALSA", run.Output);
        Assert.DoesNotContain("AUDIO:", run.Output);
        // No line at all also passes, as on a machine whose sound card opens.
        Assert.True(run.Output.Split('\n').Count(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)) <= 1, run.Output);

        var log = Path.Combine(home, ".local", "share", "RescueStation", "game.log");
        Assert.True(File.Exists(log), $"no {log}");
        var text = File.ReadAllText(log);
        Assert.Contains("Rescue Station ", text);
        Assert.Contains("First frame drawn", text);
        Assert.False(Directory.Exists(Path.Combine(home, ".net")));
    }

    /// <summary>
    /// The Windows program from tools/publish.sh: windowed, with the station's icon and version in its file properties,
    /// and (under Wine) started, clicked and quit by tools/wine-run.sh. Skipped until publish.sh has made it.
    /// </summary>
    [SkippableFact]
    public void The_published_Windows_program_is_windowed_with_icon_and_version_and_starts_clicks_and_quits_under_Wine()
    {
        var exe = Path.Combine(Repository, "dist", "win-x64", "RescueStation", "RescueStation.Desktop.exe");
        Skip.IfNot(File.Exists(exe), "no Windows program in dist/ (tools/publish.sh win-x64 makes it)");
        var pe = File.ReadAllBytes(exe);
        // The 32-bit number at 0x3c is the position of the PE signature. The subsystem lies past 4
        // signature bytes and 20 of file header, at byte 68 of the optional header.
        var header = BitConverter.ToInt32(pe, 0x3c);
        Assert.Equal(2, BitConverter.ToUInt16(pe, header + 24 + 68)); // the Windows GUI subsystem, not the console
        // Version information is stored as UTF-16. Decoding the whole file from byte 0 gives
        // mostly nonsense, but text at even positions comes out readable.
        var strings = Encoding.Unicode.GetString(pe);
        Assert.Contains("Rescue Station developers", strings); // CompanyName in the version information
        Assert.Contains("ProductName\0Rescue Station", strings);

        // This skip stands after the checks of the file itself, so a wrong subsystem or missing
        // version text still fails on a machine without Wine.
        Skip.If(OnPath("wine") is null || OnPath("Xvfb") is null || OnPath("xdotool") is null || OnPath("import") is null,
            "needs wine, Xvfb, xdotool and ImageMagick to start it (apt-get install wine xvfb xdotool imagemagick)");
        var run = Run("bash", null, null, Path.Combine(Repository, "tools", "wine-run.sh"), Path.GetDirectoryName(exe)!, Path.Combine(_dir, "shots"));
        Assert.True(run.Exit == 0, run.Output);
        Assert.Contains("wine-run.sh: ok", run.Output);
        Assert.True(File.Exists(Path.Combine(_dir, "shots", "wine-corridor.png")));
    }
}
