/*
 * Holds the settings types, docs/config.md, the shipped sample and the help text to one another.
 * Keys takes names, types and defaults from the types in Readers by reflection, and DocumentedRows
 * takes the same from the page's table. One test searches the source for readers so that Readers
 * itself stays complete; without it a new settings type would escape the other checks. A new key
 * therefore has to be added to the page, the sample and the help together.
 */
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Tintly.Dialogs;
using Tintly.Inspiration;
using Tintly.NativeSide;

namespace Tintly.Tests.Shell;

/// <summary>
/// docs/config.md and --help against the code that reads tintly.json: every key the program reads is
/// documented with its type and its real default, and nothing documented is a key no code reads.
/// </summary>
public class ConfigDocTests
{
    /// <summary>Every type tintly.json is read into.</summary>
    static readonly Type[] Readers =
    [
        typeof(NativeSettings), typeof(FeedSettings), typeof(SettingsSwitches),
        typeof(RateDesignSetting).GetNestedType("Fields", BindingFlags.NonPublic)!,
    ];

    /// <summary>
    /// Climbs from the test's output directory to the first one holding Tintly.slnx and joins the
    /// path to it. It throws if no parent has that file, but does not check that the joined path
    /// exists.
    /// </summary>
    static string Repo(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tintly.slnx"))) return Path.Combine(d.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    /// <summary>
    /// A key is a public property with a public setter, and its default is the value it has on a
    /// fresh instance. Each reader therefore needs a constructor without parameters.
    /// </summary>
    static IEnumerable<(string Key, Type Type, object? Default)> Keys() =>
        Readers.SelectMany(t =>
        {
            var fresh = Activator.CreateInstance(t)!;
            return t.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite && p.GetSetMethod() != null)
                .Select(p => (p.Name, p.PropertyType, p.GetValue(fresh)));
        });

    /// <summary>The rows of docs/config.md's table: key, type, default, meaning.</summary>
    static Dictionary<string, string[]> DocumentedRows() =>
        File.ReadLines(Repo("docs/config.md"))
            .Select(l => Regex.Match(l, @"^\| `(\w+)` \| (.+?) \| (.+?) \| (.+) \|$")).Where(m => m.Success)
            .ToDictionary(m => m.Groups[1].Value, m => new[] { m.Groups[2].Value, m.Groups[3].Value, m.Groups[4].Value });

    [Fact]
    public void The_readers_listed_here_are_every_reader_of_tintly_json_in_the_code()
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Repo("src"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output can hold C# files too, and those are not the program's own source.
            if (file.Contains("/obj/") || file.Contains("/bin/")) continue;
            var code = File.ReadAllText(file);
            foreach (Match m in Regex.Matches(code, @"ConfigFile\.Read<(\w+)>")) found.Add(m.Groups[1].Value);
            // a reader of its own: the file that names tintly.json and deserialises it
            // (ConfigFile's own generic read aside: its callers are found above)
            if (code.Contains("\"tintly.json\""))
                foreach (Match m in Regex.Matches(code, @"JsonSerializer\.Deserialize<(\w+)>"))
                    if (m.Groups[1].Value != "T") found.Add(m.Groups[1].Value);
        }
        // Bare type names are compared, because that is what the search finds in the source; the
        // nested type counts as "Fields".
        Assert.Equal(found, new SortedSet<string>(Readers.Select(t => t.Name), StringComparer.Ordinal));
    }

    [Fact]
    public void Every_key_the_code_reads_is_documented_with_its_type_and_default_and_nothing_else_is()
    {
        var rows = DocumentedRows();
        var keys = Keys().ToList();
        // Sorted lists, not sets: a key read by two types would appear twice here but once in the
        // table, and fail.
        Assert.Equal(keys.Select(k => k.Key).Order(StringComparer.Ordinal), rows.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, type, value) in keys)
        {
            var (docType, docDefault) = (rows[key][0], rows[key][1]);
            // A nullable type is judged by what it wraps, so bool? is documented as "true or
            // false".
            var kind = Nullable.GetUnderlyingType(type) ?? type;
            string expectedType = kind == typeof(string) ? "text" : kind == typeof(bool) ? "true or false" : kind == typeof(int) ? "whole number" : "number";
            // Only the start has to match, so the page may add a remark after the type. "whole
            // number" still does not pass for "number".
            Assert.True(docType.StartsWith(expectedType, StringComparison.Ordinal), $"{key}: documented as {docType}, read as {type.Name}");
            // Written as the page shows it: null is the bare word none, text has quotes inside the
            // backticks, and numbers use a point whatever the machine's culture.
            string expectedDefault = value switch
            {
                null => "none",
                string s => $"`\"{s}\"`",
                bool b => b ? "`true`" : "`false`",
                _ => "`" + Convert.ToString(value, CultureInfo.InvariantCulture) + "`",
            };
            Assert.True(docDefault.StartsWith(expectedDefault, StringComparison.Ordinal), $"{key}: documented default {docDefault}, the code's is {expectedDefault}");
        }
    }

    [Fact]
    public void The_shipped_sample_is_readable_as_it_is_and_with_its_keys_uncommented_gives_every_key()
    {
        var sample = Path.Combine(AppContext.BaseDirectory, "tintly.json.sample");
        Assert.True(File.Exists(sample), "the sample is not copied beside the program");
        var text = File.ReadAllText(sample);
        Assert.Equal(File.ReadAllText(Repo("packaging/tintly.json.sample")), text);
        var dir = Directory.CreateTempSubdirectory("tintly-sample-").FullName;
        var complaints = new List<string>();
        // Log.Line carries every log line, so only those naming tintly.json are kept. A named
        // function is used because the same handler must be taken off again.
        void Heard(string line) { if (line.Contains("tintly.json", StringComparison.Ordinal)) complaints.Add(line); }
        Tintly.Engine.Log.Line += Heard;
        try
        {
            // First the sample as shipped, which must parse to an object without keys, then with
            // each key switched on.
            foreach (var uncommented in new[] { false, true })
            {
                // Strips the slashes only where a quoted key and a colon follow: // "Ads": true
                // becomes "Ads": true, while comments in prose stay.
                var json = uncommented ? Regex.Replace(text, @"(?m)^(\s*)// (""\w+"":)", "$1$2") : text;
                File.WriteAllText(Path.Combine(dir, "tintly.json"), json);
                var read = Tintly.Engine.ConfigFile.Read<System.Text.Json.Nodes.JsonObject>(dir, "the sample");
                Assert.NotNull(read);
                Assert.Equal(uncommented ? Keys().Select(k => k.Key).Order(StringComparer.Ordinal) : [], read!.Select(p => p.Key).Order(StringComparer.Ordinal));
                // every reader takes the sample's values without refusing one
                NativeSettings.Load(dir); FeedSettings.Load(dir); SettingsSwitches.Load(dir); RateDesignSetting.Load(dir);
            }
            // Looked at after both passes, so a complaint from either one fails the test.
            Assert.Empty(complaints);
        }
        finally
        {
            // The event is static and would go on calling this test's handler.
            Tintly.Engine.Log.Line -= Heard;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Help_names_every_key_and_the_page()
    {
        Assert.Contains("docs/config.md", AppOptions.Usage);
        // The key must stand as a whole word in its own case: neither "--ads" nor a longer word
        // such as "AdsOff" counts as naming Ads.
        Assert.All(Keys(), k => Assert.Matches($@"(?<!\w){k.Key}(?!\w)", AppOptions.Usage));
    }
}
