using Tintly.Engine;
using Tintly.Inspiration;

namespace Tintly.Tests.Inspiration;

public class FeedSettingsTests
{
    [Theory]
    [InlineData(null, null, "Tintly", 10, 30)]
    [InlineData("{\"FeedUrl\": \"https://feeds.example.org/insp.json\", \"GameName\": \"Tintly HD\", \"FeedTimeoutSeconds\": 5}", "https://feeds.example.org/insp.json", "Tintly HD", 10, 5)]
    [InlineData("{\"feedurl\": \" \", \"GameName\": \"\", \"FeedConnectTimeoutSeconds\": 0, \"FeedTimeoutSeconds\": 100000}", null, "Tintly", 10, 30)]
    [InlineData("{\"FeedUrl\": 5}", null, "Tintly", 10, 30)]
    [InlineData("{ not json", null, "Tintly", 10, 30)]
    public void Tintly_json_gives_the_feed_address_name_and_timeouts_and_bad_values_keep_the_defaults(string? json, string? url, string name, double connect, double whole)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-feedcfg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            if (json != null) File.WriteAllText(Path.Combine(dir, "tintly.json"), json);
            var s = FeedSettings.Load(dir);
            Assert.Equal(url, s.FeedUrl);
            Assert.Equal(name, s.GameName);
            Assert.Equal(connect, s.FeedConnectTimeoutSeconds);
            Assert.Equal(whole, s.FeedTimeoutSeconds);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("https://feeds.example.org/a.json", null)]
    [InlineData("http://127.0.0.1:8787/feed.json", null)]
    [InlineData("http://localhost/feed.json", null)]
    [InlineData("http://[::1]:9/feed.json", null)]
    [InlineData("http://feeds.example.org/a.json", "plain http")]
    [InlineData("http://127.0.0.1.example.org/a.json", "plain http")]
    [InlineData("ftp://127.0.0.1/a.json", "only https")]
    [InlineData("file:///etc/passwd", "only https")]
    public void Only_https_or_this_machine_is_fetched(string address, string? refusal)
    {
        var why = FeedClient.Refusal(new Uri(address));
        if (refusal == null) Assert.Null(why);
        else Assert.Contains(refusal, why);
    }
}
