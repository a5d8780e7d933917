// The native side under test is the Linux desktop one; the stand-in programs these tests put on PATH
// are shell scripts made executable.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
