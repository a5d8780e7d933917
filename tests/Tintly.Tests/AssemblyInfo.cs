// The suite runs on Linux: the stand-in programs it writes are shell scripts made executable, and the
// window tests run under Xvfb.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
