using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tintly.Tests.Window;

/// <summary>
/// Runs the real app in a window for a script: under the desktop's display when there is one,
/// else under xvfb-run with Mesa's software GL.
/// </summary>
public static class WindowRun
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr, string DataDir);

    public static Result Run(string script, string size = "540x960", string? dataDir = null, string language = "Engleski", int timeoutSeconds = 180, params string[] options)
    {
        dataDir ??= Path.Combine(Path.GetTempPath(), "tintly-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var scriptFile = Path.Combine(dataDir, "script.txt");
        File.WriteAllText(scriptFile, script);
        var app = Path.Combine(AppContext.BaseDirectory, "tintly.dll");
        // no size: the window sizes itself as a plain start does, from the size kept in the data folder
        var appArgs = size.Length > 0 ? new List<string> { app, "--size", size } : new List<string> { app };
        appArgs.AddRange(["--data-dir", dataDir, "--lang", language, "--script", scriptFile]);
        appArgs.AddRange(options);

        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            psi.FileName = DotnetHost();
            foreach (var a in appArgs) psi.ArgumentList.Add(a);
        }
        else
        {
            var xvfb = FindOnPath("xvfb-run") ?? throw new InvalidOperationException(
                "the window tests need a display or Xvfb: install Debian's xvfb (apt-get install xvfb), as .ci/run does");
            psi.FileName = xvfb;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x2160x24", DotnetHost() }.Concat(appArgs)) psi.ArgumentList.Add(a);
        }
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not finish its script in {timeoutSeconds} s: {stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result, dataDir);
    }

    /// <summary>
    /// The app started for a script and left running: in a window on an X server of its own (so a test
    /// can take the display away from under it), or headless.
    /// </summary>
    public sealed class Running : IDisposable
    {
        readonly Process app;
        readonly Process? server;
        readonly Task<string> stdout, stderr;
        public string DataDir { get; }

        internal Running(Process app, Process? server, string dataDir)
        {
            this.app = app;
            this.server = server;
            DataDir = dataDir;
            stdout = app.StandardOutput.ReadToEndAsync();
            stderr = app.StandardError.ReadToEndAsync();
        }

        /// <summary>Waits until the app's log holds <paramref name="text"/> (a script's <c>native</c> line to no object writes a marker).</summary>
        public void WaitForLog(string text, int timeoutSeconds = 240)
        {
            var log = Path.Combine(DataDir, "logs", "tintly.log");
            var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
            while (DateTime.UtcNow < deadline)
            {
                if (app.HasExited) throw new InvalidOperationException($"the app ended (exit {app.ExitCode}) before its log said '{text}': {stderr.Result}");
                try { if (File.Exists(log) && ReadShared(log).Contains(text, StringComparison.Ordinal)) return; }
                catch (IOException) { }
                Thread.Sleep(100);
            }
            throw new TimeoutException($"the app's log did not say '{text}' in {timeoutSeconds} s");
        }

        static string ReadShared(string path)
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(f).ReadToEnd();
        }

        /// <summary>Sends a signal to the app's process (the number, as kill(2) takes it).</summary>
        public void Signal(int signal)
        {
            if (Kill(app.Id, signal) != 0) throw new InvalidOperationException($"kill({app.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
        }

        /// <summary>Ends the X server the window is on, at once, as a crash or a killed session does.</summary>
        public void KillDisplay()
        {
            if (server == null) throw new InvalidOperationException("a headless run has no display");
            server.Kill();
        }

        public Result WaitForExit(int timeoutSeconds = 60)
        {
            if (!app.WaitForExit(timeoutSeconds * 1000))
                throw new TimeoutException($"the app did not end in {timeoutSeconds} s: {(stderr.IsCompleted ? stderr.Result : "")}");
            app.WaitForExit();
            return new Result(app.ExitCode, stdout.Result, stderr.Result, DataDir);
        }

        public void Dispose()
        {
            try { if (!app.HasExited) app.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            try { if (server is { HasExited: false }) server.Kill(); } catch (InvalidOperationException) { }
            app.Dispose();
            server?.Dispose();
        }

        [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
        static extern int Kill(int pid, int signal);
    }

    /// <summary>
    /// Starts the app for a script and returns at once. A window run gets an Xvfb server of its own
    /// (Debian's xvfb), whatever display the desktop has.
    /// </summary>
    public static Running Start(string script, bool headless, string size = "540x960", string language = "Engleski", params string[] options)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tintly-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var scriptFile = Path.Combine(dataDir, "script.txt");
        File.WriteAllText(scriptFile, script);
        var psi = new ProcessStartInfo { FileName = DotnetHost(), RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "tintly.dll"), "--data-dir", dataDir, "--lang", language, "--script", scriptFile })
            psi.ArgumentList.Add(a);
        if (headless) psi.ArgumentList.Add("--headless");
        else { psi.ArgumentList.Add("--size"); psi.ArgumentList.Add(size); }
        foreach (var a in options) psi.ArgumentList.Add(a);
        Process? server = null;
        if (!headless)
        {
            server = StartServer(out var display);
            psi.Environment["DISPLAY"] = display;
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        }
        try { return new Running(Process.Start(psi)!, server, dataDir); }
        catch
        {
            server?.Kill();
            throw;
        }
    }

    // the server picks a free display number and says it on its standard output
    static Process StartServer(out string display)
    {
        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "the window tests need Xvfb: install Debian's xvfb (apt-get install xvfb), as .ci/run does");
        var psi = new ProcessStartInfo { FileName = xvfb, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x2160x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(30_000) || line.Result is not { Length: > 0 } number)
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not start");
        }
        display = ":" + number.Trim();
        return server;
    }

    /// <summary>Runs the app's command line without a window (prefs, --help) and returns what it printed.</summary>
    public static Result Command(params string[] args) => Command(new Dictionary<string, string>(), args);

    /// <summary>The same with environment variables set for the app (PATH, XDG_CONFIG_HOME).</summary>
    public static Result Command(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var psi = new ProcessStartInfo { FileName = DotnetHost(), RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tintly.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("tintly " + string.Join(' ', args) + " did not finish");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result, "");
    }

    internal static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : FindOnPath("dotnet") ?? "dotnet";

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
