/*
 * Checks the layering of the source tree by reading the .cs files as text, with one look at the
 * built engine assembly's metadata. Each test lists files below Repo.Root, drops build output and
 * strips comments and literals through Repo.CodeOnly, then searches the rest with regular
 * expressions. Nothing is resolved by a compiler, so the rules work on names and folder paths
 * alone.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Tintly.Tests;

/// <summary>
/// The folders show the dependencies: the engine knows nothing of the app, and an app folder refers only to
/// the folders below it. The scene map is data every builder reads, so any folder may name it.
/// </summary>
public class ArchitectureTests
{
    /// <summary>App folders from the bottom up, one a level: a folder refers only to the folders below it.</summary>
    static readonly string[] Levels =
    [
        "Storage", "Localization", "Platform", "Shell", "Adverts", "Stickers", "Painting", "PaintScreen",
        "Catalogue", "Share", "Inspiration", "Dialogs", "Scenes", ".",
    ];

    static readonly string[] MapTypes = ["SceneMap", "SceneSpot"];

    [Fact]
    public void The_engine_refers_to_no_app_assembly_and_names_no_app_namespace()
    {
        var engine = typeof(Engine.Engine).Assembly;
        Assert.DoesNotContain(engine.GetReferencedAssemblies(), a => a.Name is "tintly" or "Tintly.NativeSide");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repo.Root, "src", "Tintly.Engine"), "*.cs", SearchOption.AllDirectories))
        {
            if (Repo.IsBuildOutput(file)) continue;
            // CodeOnly puts a space in place of each comment or literal, so the words on either
            // side stay apart. Its pattern takes the leftmost match, so a // inside an ordinary
            // string goes with that string and does not blank the rest of the line.
            var code = Repo.CodeOnly(File.ReadAllText(file));
            Assert.False(Regex.IsMatch(code, @"\bTintly\.(Shell|Platform|Localization|Stickers|Painting|PaintScreen|Catalogue|Share|Inspiration|Dialogs|Scenes|NativeSide)\b"),
                $"{Path.GetRelativePath(Repo.Root, file)} names an app namespace");
        }
    }

    [Fact]
    public void Only_the_window_backend_folder_speaks_to_SDL()
    {
        var dir = Path.Combine(Repo.Root, "src", "Tintly.Engine");
        foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes make the folder prefix below match on Windows too.
            var rel = Path.GetRelativePath(dir, file).Replace('\\', '/');
            if (Repo.IsBuildOutput(file) || rel.StartsWith("Backends/Sdl/", StringComparison.Ordinal)) continue;
            Assert.DoesNotMatch(@"\bSDL3?\.|SDL_[A-Z]", Repo.CodeOnly(File.ReadAllText(file)));
        }
    }

    [Fact]
    public void Only_the_start_names_the_desktop_native_side_the_rest_asks_the_bridge()
    {
        var app = Path.Combine(Repo.Root, "src", "Tintly");
        var naming = Directory.EnumerateFiles(app, "*.cs", SearchOption.AllDirectories).Where(f => !Repo.IsBuildOutput(f))
            .Where(f => Regex.IsMatch(Repo.CodeOnly(File.ReadAllText(f)), @"\bDesktopNativeSide\b"))
            .Select(f => Path.GetRelativePath(app, f).Replace('\\', '/'));
        Assert.Equal(["Program.cs"], naming);
    }

    [Fact]
    public void No_app_folder_refers_to_a_folder_placed_above_it()
    {
        var app = Path.Combine(Repo.Root, "src", "Tintly");
        // ToList reads and strips each file once, since the list is walked several times below.
        var files = Directory.EnumerateFiles(app, "*.cs", SearchOption.AllDirectories).Where(f => !Repo.IsBuildOutput(f))
            .Select(f => (Folder: FolderOf(app, f), Path: f, Code: Repo.CodeOnly(File.ReadAllText(f)))).ToList();
        var level = new Dictionary<string, int>();
        for (int i = 0; i < Levels.Length; i++) level[Levels[i]] = i;
        // Must run before the level lookups below, which would throw on an unlisted folder; a new
        // app folder needs its place in Levels first.
        Assert.All(files, f => Assert.True(level.ContainsKey(f.Folder), $"folder {f.Folder} has no level in this test"));

        // every type the app declares, by the folder that declares it
        var home = new Dictionary<string, string>();
        // TryAdd keeps the first folder met for a name, so the further parts of a partial type
        // change nothing.
        foreach (var f in files)
            foreach (Match m in Regex.Matches(f.Code, @"\b(?:class|struct|record|enum|interface)\s+([A-Za-z_]\w*)"))
                home.TryAdd(m.Groups[1].Value, f.Folder);
        var wrong = new List<string>();
        foreach (var f in files)
        {
            // Any bare word counts, so a member or local that shares its name with a type from a
            // higher folder is reported as well.
            foreach (Match m in Regex.Matches(f.Code, @"\b[A-Za-z_]\w*\b"))
            {
                var name = m.Value;
                if (MapTypes.Contains(name)) continue;
                // Storage is level 0 and Shell 3: a Storage file naming a Shell type gives 3 > 0
                // and is reported, the reverse passes, and so does the same folder.
                if (home.TryGetValue(name, out var target) && level[target] > level[f.Folder])
                    wrong.Add($"{Path.GetRelativePath(app, f.Path)} ({f.Folder}) refers to {name} of {target}");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Distinct()));
    }

    /// <summary>
    /// Only the first path segment counts: Shell/Sub/A.cs gives Shell, and a file directly in the
    /// app folder gives ".", the top level.
    /// </summary>
    static string FolderOf(string app, string file)
    {
        var rel = Path.GetRelativePath(app, file).Replace('\\', '/');
        int slash = rel.IndexOf('/');
        return slash < 0 ? "." : rel[..slash];
    }
}

/// <summary>The checkout the tests run from, and the source text without comments or literals.</summary>
static class Repo
{
    public static string Root { get; } = Find();

    static string Find()
    {
        // Climbs from the test binaries' folder until the app project file is found below; Parent
        // is null past the drive root, which ends the loop.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "src", "Tintly", "Tintly.csproj"))) return d.FullName;
        throw new InvalidOperationException("the tests run outside a checkout");
    }

    public static bool IsBuildOutput(string file)
    {
        // The slashes on both sides match whole folder names, so a file called binary.cs is kept.
        var p = file.Replace('\\', '/');
        return p.Contains("/bin/", StringComparison.Ordinal) || p.Contains("/obj/", StringComparison.Ordinal);
    }

    /// <summary>Comments, strings and characters blanked out, so only code is scanned.</summary>
    public static string CodeOnly(string source) =>
        Regex.Replace(source, @"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|\$?""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)'", " ", RegexOptions.Singleline);
}
