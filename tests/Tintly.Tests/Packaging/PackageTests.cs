using System.Diagnostics;
using System.Text.RegularExpressions;
using Tintly.Engine;

namespace Tintly.Tests.Packaging;

/// <summary>The .deb and the per-user tarball, made once by packaging/build.sh for the whole class.</summary>
public sealed class BuiltPackages : IDisposable
{
    public string Out { get; } = Directory.CreateTempSubdirectory("tintly-packages-").FullName;
    public string Version { get; }
    public string Deb => Path.Combine(Out, $"tintly_{Version}_amd64.deb");
    public string Tarball => Path.Combine(Out, $"tintly-{Version}-linux-x64.tar.gz");
    /// <summary>The .deb unpacked as dpkg would install it, under a scratch root.</summary>
    public string Root => Path.Combine(Out, "root");
    public string BuildOutput { get; }

    public BuiltPackages()
    {
        Version = Regex.Match(File.ReadAllText(PackageFiles.Repo("src/Tintly/Tintly.csproj")), "<Version>([^<]+)</Version>").Groups[1].Value;
        try
        {
            var r = PackageFiles.Run(PackageFiles.Repo("packaging/build.sh"), [], new Dictionary<string, string> { ["OUT"] = Out }, timeoutSeconds: 900);
            BuildOutput = r.Stdout + r.Stderr;
            if (r.Exit != 0) throw new InvalidOperationException("packaging/build.sh failed: exit " + r.Exit + "\n" + BuildOutput);
            var x = PackageFiles.Run("dpkg", ["-x", Deb, Root]);
            if (x.Exit != 0) throw new InvalidOperationException("dpkg -x failed: " + x.Stderr);
            // the published tree is in the packages now; a few hundred MB less on the disk while the tests run
            Directory.Delete(Path.Combine(Out, "publish-linux-x64"), true);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Out, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

static class PackageFiles
{
    public static string Repo(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tintly.slnx"))) return Path.Combine(d.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    public sealed record Ran(int Exit, string Stdout, string Stderr);

    /// <summary>Runs a program to its end; the build's own MSBuild settings stay out of a nested dotnet.</summary>
    public static Ran Run(string program, IEnumerable<string> args, IDictionary<string, string>? environment = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var k in psi.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k == "DOTNET_HOST_PATH").ToList())
            psi.Environment.Remove(k);
        var dotnetDir = Path.GetDirectoryName(AppHarness.DotnetHost());
        if (!string.IsNullOrEmpty(dotnetDir)) psi.Environment["PATH"] = dotnetDir + ":" + psi.Environment["PATH"];
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException(program + " " + string.Join(' ', psi.ArgumentList) + " did not finish");
        }
        return new Ran(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A Debian tool's path, or null when its package is not installed (the checks it makes are then left out).</summary>
    public static string? Tool(string name) => AppHarness.FindOnPath(name);

    public static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static (int W, int H) PngSize(string file)
    {
        var b = File.ReadAllBytes(file);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], b[..4]);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)));
    }

    public static string DesktopKey(string desktopFile, string key) =>
        File.ReadAllLines(desktopFile).Select(l => l.Split('=', 2)).Where(kv => kv.Length == 2 && kv[0] == key).Select(kv => kv[1]).Single();
}

/// <summary>
/// The packages as a user gets them: the .deb unpacked into a scratch root holds the program, its native
/// libraries and the desktop's files where the desktop looks for them, and its program opens a window,
/// paints and quits; the tarball installs into a prefix and uninstalls again.
/// </summary>
public sealed class PackageTests(BuiltPackages built) : IClassFixture<BuiltPackages>
{
    string Usr(string relative) => Path.Combine(built.Root, "usr", relative);

    public static TheoryData<string> InstalledFiles()
    {
        var d = new TheoryData<string>
        {
            "lib/tintly/tintly", "lib/tintly/libSDL3.so", "lib/tintly/libSkiaSharp.so", "lib/tintly/libHarfBuzzSharp.so",
            "lib/tintly/libe_sqlite3.so", "lib/tintly/assets/UI/app_icon.png", "lib/tintly/assets/fonts",
            "share/applications/com.tintly.Tintly.desktop", "share/metainfo/com.tintly.Tintly.metainfo.xml",
            "share/man/man1/tintly.1.gz", "share/icons/hicolor/scalable/apps/com.tintly.Tintly.svg",
        };
        foreach (var n in PackageFiles.IconSizes) d.Add($"share/icons/hicolor/{n}x{n}/apps/com.tintly.Tintly.png");
        return d;
    }

    [Theory]
    [MemberData(nameof(InstalledFiles))]
    public void The_deb_installs_each_file_under_usr(string relative)
    {
        var path = Usr(relative);
        Assert.True(File.Exists(path) || Directory.Exists(path), $"the .deb has no /usr/{relative}\n{built.BuildOutput}");
        var icon = Regex.Match(relative, @"/(\d+)x\1/apps/.*\.png$");
        if (icon.Success) Assert.Equal((int.Parse(icon.Groups[1].Value), int.Parse(icon.Groups[1].Value)), PackageFiles.PngSize(path));
    }

    [Fact]
    public void The_command_on_the_path_is_the_program_and_says_its_version()
    {
        var link = new FileInfo(Usr("bin/tintly"));
        Assert.Equal("../lib/tintly/tintly", link.LinkTarget);
        var r = PackageFiles.Run(link.FullName, ["--version"]);
        Assert.Equal((0, $"tintly {built.Version}\n"), (r.Exit, r.Stdout));
        // the control file names the same version
        var info = PackageFiles.Run("dpkg-deb", ["-f", built.Deb, "Package", "Version", "Architecture"]);
        Assert.Equal($"Package: tintly\nVersion: {built.Version}\nArchitecture: amd64\n", info.Stdout);
    }

    [Fact]
    public void The_installed_program_opens_its_window_paints_and_quits()
    {
        // a native line to no object is logged: the marker that the fill is on the screen
        var script = new Steps().Wait(6).Tap("GoButton").Wait(2).Tap("PaintsBoxes0").Wait(3)
            .TapCanvas(0.5f, 0.5f).Wait(1).Native("Painted.Now").Wait(5).Quit();
        // through the symlink on the path, as the desktop entry starts it
        using var app = AppHarness.StartProgram(Usr("bin/tintly"), script, headless: false, options: ["--ads", "off"]);
        try
        {
            app.WaitForLog("object Painted not found");
            if (PackageFiles.Tool("xprop") is { } xprop)
            {
                // the class the window manager matches to the desktop entry, and the app's icon on the window
                var cls = PackageFiles.Run(xprop, ["-display", app.Display!, "-name", "Tintly", "-notype", "WM_CLASS"]);
                var wmClass = PackageFiles.DesktopKey(Usr("share/applications/com.tintly.Tintly.desktop"), "StartupWMClass");
                Assert.Matches($"^WM_CLASS = \"[^\"]*\", \"{Regex.Escape(wmClass)}\"$", cls.Stdout.Trim());
                var icon = PackageFiles.Run(xprop, ["-display", app.Display!, "-name", "Tintly", "-notype", "32c", "_NET_WM_ICON"]);
                Assert.StartsWith("_NET_WM_ICON = 256, 256, ", icon.Stdout);
            }
            var r = app.WaitForExit(120);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
            var progress = Path.Combine(r.DataDir, "Progress", "Photo0.png");
            Assert.True(File.Exists(progress), "no progress file: " + string.Join(", ", Directory.EnumerateFileSystemEntries(r.DataDir)));
            var picture = Image.Decode(File.ReadAllBytes(progress));
            int coloured = picture.Pixels.Count(p => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 80);
            Assert.True(coloured > 1000, $"the kept picture has only {coloured} coloured pixels");
        }
        finally { try { Directory.Delete(app.DataDir, true); } catch (IOException) { } }
    }

    [Fact]
    public void The_tarball_installs_into_a_prefix_and_uninstalls_without_a_trace()
    {
        var scratch = Path.Combine(built.Out, "user");
        var prefix = Path.Combine(scratch, "home dir", ".local");
        Directory.CreateDirectory(scratch);
        Assert.Equal(0, PackageFiles.Run("tar", ["-xzf", built.Tarball, "-C", scratch]).Exit);
        var unpacked = Path.Combine(scratch, $"tintly-{built.Version}-linux-x64");
        var env = new Dictionary<string, string> { ["PREFIX"] = prefix };

        var install = PackageFiles.Run(Path.Combine(unpacked, "install.sh"), [], env);
        Assert.True(install.Exit == 0, install.Stderr);
        var version = PackageFiles.Run(Path.Combine(prefix, "bin", "tintly"), ["--version"]);
        Assert.Equal($"tintly {built.Version}\n", version.Stdout);
        // the menu starts it by its path (a prefix with a space in it, quoted), not by a PATH that may lack ~/.local/bin
        var desktop = Path.Combine(prefix, "share", "applications", "com.tintly.Tintly.desktop");
        Assert.Equal($"\"{prefix}/bin/tintly\" %F", PackageFiles.DesktopKey(desktop, "Exec"));
        foreach (var n in PackageFiles.IconSizes)
            Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", $"{n}x{n}", "apps", "com.tintly.Tintly.png")), $"no {n}x{n} icon");
        if (PackageFiles.Tool("desktop-file-validate") is { } validate)
        {
            var v = PackageFiles.Run(validate, [desktop]);
            Assert.True(v.Exit == 0 && !v.Stdout.Contains("error:"), v.Stdout + v.Stderr);
        }

        var uninstall = PackageFiles.Run(Path.Combine(unpacked, "uninstall.sh"), [], env);
        Assert.True(uninstall.Exit == 0, uninstall.Stderr);
        // what is left are folders (and the caches the desktop's tools may have written beside the files)
        var left = Directory.EnumerateFiles(prefix, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) is not ("mimeinfo.cache" or "icon-theme.cache")).ToList();
        Assert.Empty(left);
        Assert.False(Directory.Exists(Path.Combine(prefix, "lib", "tintly")));
    }

    [Fact]
    public void The_desktop_entry_and_the_metainfo_pass_their_validators()
    {
        var desktop = Usr("share/applications/com.tintly.Tintly.desktop");
        var metainfo = Usr("share/metainfo/com.tintly.Tintly.metainfo.xml");
        // what the validators cannot know: the entry and the metainfo name the icon, the program and each other
        Assert.Equal("com.tintly.Tintly", PackageFiles.DesktopKey(desktop, "Icon"));
        Assert.Equal("tintly %F", PackageFiles.DesktopKey(desktop, "Exec"));
        Assert.Equal("image/png;image/jpeg;image/webp;image/bmp;", PackageFiles.DesktopKey(desktop, "MimeType"));
        var xml = System.Xml.Linq.XDocument.Load(metainfo).Root!;
        Assert.Equal("com.tintly.Tintly", xml.Element("id")!.Value);
        Assert.Equal("com.tintly.Tintly.desktop", xml.Element("launchable")!.Value);
        Assert.Equal(built.Version, xml.Element("releases")!.Elements("release").First().Attribute("version")!.Value);
        // each screenshot is one of the README's, by its file name
        var readme = File.ReadAllText(PackageFiles.Repo("README.md"));
        Assert.All(xml.Descendants("image"), i => Assert.Contains("docs/screenshots/" + i.Value.Split('/')[^1], readme));

        if (PackageFiles.Tool("desktop-file-validate") is { } validate)
        {
            var v = PackageFiles.Run(validate, [desktop]);
            Assert.True(v.Exit == 0 && !v.Stdout.Contains("error:"), v.Stdout + v.Stderr);
        }
        if (PackageFiles.Tool("appstreamcli") is { } appstream)
        {
            var v = PackageFiles.Run(appstream, ["validate", "--no-net", metainfo]);
            Assert.True(v.Exit == 0, v.Stdout + v.Stderr);
        }
    }
}

/// <summary>The man page lists what --help lists, so neither falls behind the other.</summary>
public sealed class ManPageTests
{
    [Fact]
    public void The_man_page_names_every_option_and_command_of_help()
    {
        var man = File.ReadAllText(PackageFiles.Repo("packaging/tintly.1")).Replace("\\-", "-").Replace("\\fB", "").Replace("\\fR", "").Replace("\\fI", "");
        var options = Regex.Matches(AppOptions.Usage, @"(?m)^\s+(--[a-z][a-z-]*|-h)\b").Select(m => m.Groups[1].Value)
            .Concat(Regex.Matches(AppOptions.Usage, @"(?m)^\s+--help, (-h)").Select(m => m.Groups[1].Value))
            .Concat(Regex.Matches(AppOptions.Usage, @"(?m)^\s*(?:usage:\s*)?(tintly [a-z]+)").Select(m => m.Groups[1].Value)).Distinct().ToList();
        Assert.Contains("--version", options);
        Assert.All(options, o => Assert.Matches(@"(?<![\w-])" + Regex.Escape(o) + @"(?![\w-])", man));
        // the version in its header is the program's
        Assert.Contains($"\"tintly {AppOptions.ProgramVersion}\"", man);
        // every language name --help lists
        Assert.All(global::Tintly.Localization.Languages.ImenaLok, n => Assert.Contains(n, man));
    }
}
