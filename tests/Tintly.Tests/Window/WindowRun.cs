using System.Diagnostics;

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

    /// <summary>Runs the app's command line without a window (prefs, --help) and returns what it printed.</summary>
    public static Result Command(params string[] args)
    {
        var psi = new ProcessStartInfo { FileName = DotnetHost(), RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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
