/*
 * Turns command-line options into a running local feed server. Main checks the options first, so a
 * rejected one exits with 2 before anything listens. SampleFeed then lists the folder,
 * FeedHost.Start registers its routes through Map, and Main blocks until shutdown.
 */
using Microsoft.Extensions.Hosting;
using System.Globalization;

namespace Tintly.FeedServer;

// Serves an inspiration feed built from a folder of pictures on 127.0.0.1.
// usage: Tintly.FeedServer [--dir DIR] [--port N] [--name GAME] [--version N]
static class Program
{
    static int Main(string[] args)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "sample");
        int port = 8787;
        string name = "Tintly";
        int? version = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Moves the loop's own i, so the value is not read again as an option; at the end
                // of args, i stays put and the message names the option.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
                switch (args[i])
                {
                    case "--dir": dir = Path.GetFullPath(Next()); break;
                    // NumberStyles.None takes digits only: "8080" parses, "-1" throws
                    // FormatException and exits with 2. 0 lets the system pick a free port.
                    case "--port": port = int.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture); break;
                    case "--name": name = Next(); break;
                    case "--version": version = int.Parse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture); break;
                    case "--help" or "-h":
                        Console.WriteLine("usage: Tintly.FeedServer [--dir DIR] [--port N (8787)] [--name GAME (Tintly)] [--version N (from the pictures' times)]");
                        return 0;
                    default: throw new ArgumentException("unknown option " + args[i]);
                }
            }
            if (!Directory.Exists(dir)) throw new ArgumentException("no folder " + dir);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine("feed server: " + e.Message);
            return 2;
        }

        // The picture list and version are fixed here, so pictures added later need a restart to
        // be listed.
        var feed = new SampleFeed(dir, name, version);
        var app = FeedHost.Start(port, feed.Map);
        // Read only after Start, since port 0 becomes a real number once the server is bound.
        var address = new Uri(FeedHost.BaseAddress(app), "feed.json");
        Console.WriteLine($"{feed.Pictures.Count} pictures from {dir}, feed version {feed.Version} for \"{name}\"");
        Console.WriteLine("feed at " + address);
        Console.WriteLine("run the app against it: dotnet run --project src/Tintly -- --feed " + address);
        Console.WriteLine("Ctrl+C stops the server.");
        app.WaitForShutdown();
        return 0;
    }
}
