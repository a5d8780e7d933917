using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;

namespace Tintly.Engine;

/// <summary>
/// Compiles the methods of the app's own assemblies on background threads while the window opens and the
/// loader runs. A method first called on the frame's thread is compiled there, and a screen's build calls
/// hundreds: tens of milliseconds a frame at start. A method the frame needs while a warm-up thread
/// compiles it waits only for that compile.
/// </summary>
public static class CodeWarmUp
{
    static int started, profiling;

    /// <summary>The start profile's file in the folder given to <see cref="StartProfile"/>.</summary>
    public const string ProfileFile = "start.jitprofile";

    /// <summary>
    /// Records which methods this run compiles, in the order it needs them, into <paramref name="folder"/>
    /// (written when the process ends), and compiles the last run's list on a background core from now on.
    /// That reaches what <see cref="Start"/> cannot: the framework's generics made over the app's value
    /// types, the interop stubs, the libraries' own code. One writer per folder: give it only a folder this
    /// process holds. Once per process; a folder that cannot be made leaves the start as it was.
    /// </summary>
    public static void StartProfile(string folder)
    {
        if (Interlocked.Exchange(ref profiling, 1) != 0) return;
        try
        {
            Directory.CreateDirectory(folder);
            // the runtime opens the profile itself, following links and waiting on a FIFO, and rewrites it in
            // place at exit: only a real folder is used, and anything but a lone regular file there goes (a cache)
            if (new DirectoryInfo(folder).LinkTarget != null) return;
            var file = Path.Combine(folder, ProfileFile);
            if (SmallFile.IsLoneRegularFile(file) == false) File.Delete(file);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(ProfileFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // no profile: every method is compiled where it is first called, as without one
        }
    }

    /// <summary>Starts the warm-up once per process; the assemblies go in the order given.</summary>
    public static void Start(IReadOnlyList<Assembly> assemblies, int threads = 3)
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var methods = new Lazy<RuntimeMethodHandle[]>(() => Collect(assemblies), LazyThreadSafetyMode.ExecutionAndPublication);
        for (int k = 0; k < threads; k++)
        {
            int first = k;
            new Thread(() => Compile(methods.Value, first, threads)) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal }.Start();
        }
    }

    static RuntimeMethodHandle[] Collect(IReadOnlyList<Assembly> assemblies)
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var list = new List<RuntimeMethodHandle>();
        foreach (var a in assemblies)
        {
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
            foreach (var t in types)
            {
                if (t.ContainsGenericParameters || t.IsInterface) continue;
                foreach (var m in t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
                {
                    // nothing to compile: abstract, generic (compiled per instantiation), native or runtime-made bodies
                    if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0
                        || (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                    list.Add(m.MethodHandle);
                }
            }
        }
        return list.ToArray();
    }

    static void Compile(RuntimeMethodHandle[] methods, int first, int step)
    {
        for (int i = first; i < methods.Length; i += step)
        {
            try { RuntimeHelpers.PrepareMethod(methods[i]); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // a method that cannot be compiled ahead is compiled where it is first called, as usual
            }
        }
    }
}
