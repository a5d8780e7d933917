/*
 * Finds a component's method by its name at run time and calls it, converting the one argument it
 * may take. Send, InvokeByName and InvokeRoutine all go through Find, which picks an overload by
 * parameter count, and then Call, which converts the argument and invokes. Send and InvokeByName
 * hand a returned IEnumerator to Routines to be stepped, while InvokeRoutine gives it back to its
 * caller. The lookup cache is the only state kept here.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tintly.Engine;

/// <summary>A named message whose argument its receiver's parameter cannot take.</summary>
public sealed class MessageArgumentException(string message) : Exception(message);

/// <summary>Calls component methods by name, as named messages, delayed calls and routines need.</summary>
static class Messages
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// Keyed by type, name and whether one parameter is wanted. A miss is stored as null too, so an
    /// unknown name is searched for only once per type.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> Cache = new();

    static MethodInfo? Lookup(Type type, string method, bool withArgument)
    {
        return Cache.GetOrAdd((type, method, withArgument), key =>
        {
            // Walks from the most derived type up, so an override or hiding method wins. Each
            // level is read on its own because GetMethods on a derived type leaves out the private
            // methods of its bases.
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                    int n = m.GetParameters().Length;
                    // Parameter types play no part: among one-parameter overloads in the same
                    // class, the first that reflection lists is taken.
                    if (key.Item3 ? n == 1 : n == 0) return m;
                }
            }
            return null;
        });
    }

    static MethodInfo? Find(Type type, string method, object? argument, out bool passArgument)
    {
        var m = argument != null ? Lookup(type, method, true) : null;
        passArgument = m != null;
        // With no one-parameter method the argument is dropped and the parameterless one runs.
        m ??= Lookup(type, method, false);
        if (m == null && argument == null)
        {
            // a one-argument receiver still answers a message without argument (gets its default)
            m = Lookup(type, method, true);
            passArgument = m != null;
        }
        return m;
    }

    static object? Convert(MethodInfo m, object? argument)
    {
        try { return ConvertOrThrow(m, argument); }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            throw new MessageArgumentException($"{m.Name} takes a {m.GetParameters()[0].ParameterType.Name}, not this argument ({e.Message})");
        }
    }

    static object? ConvertOrThrow(MethodInfo m, object? argument)
    {
        var p = m.GetParameters()[0].ParameterType;
        // A null becomes the parameter type's default, such as 0 for an int.
        if (argument == null) return p.IsValueType ? Activator.CreateInstance(p) : null;
        if (p.IsInstanceOfType(argument)) return argument;
        if (argument is string s)
        {
            // Text that fails to parse falls through to ChangeType: "1.5" for an int throws
            // FormatException there, which Convert turns into MessageArgumentException.
            if (p == typeof(int) && int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i)) return i;
            if (p == typeof(float) && float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f)) return f;
            if (p == typeof(bool) && bool.TryParse(s, out var b)) return b;
        }
        return System.Convert.ChangeType(argument, p, System.Globalization.CultureInfo.InvariantCulture);
    }

    static object? Call(MethodInfo m, Component c, object? argument, bool passArgument)
    {
        try
        {
            return m.Invoke(c, passArgument ? new[] { Convert(m, argument) } : null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Rethrows the receiver's own exception with its stack trace, so callers never see the
            // reflection wrapper.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    /// <summary>Sends to every component of the object; an unknown message is logged, never thrown.</summary>
    public static bool Send(SceneObject target, string method, object? argument, bool requireReceiver)
    {
        bool any = false;
        // Iterates over a copy, since a receiver may add or remove components; those destroyed
        // meanwhile are skipped below.
        foreach (var c in target.components.ToArray())
        {
            if (c.destroyed) continue;
            var m = Find(c.GetType(), method, argument, out bool pass);
            if (m == null) continue;
            any = true;
            var result = Call(m, c, argument, pass);
            if (result is IEnumerator it) Routines.Start(c, it, method);
        }
        if (!any && requireReceiver)
            Log.Debug($"SendMessage {method} has no receiver on {target.Name}!");
        return any;
    }

    public static void InvokeByName(Component c, string method)
    {
        var m = Find(c.GetType(), method, null, out bool pass);
        if (m == null) { Log.Debug($"Trying to Invoke method: {c.GetType().Name}.{method} couldn't be called."); return; }
        var result = Call(m, c, null, pass);
        if (result is IEnumerator it) Routines.Start(c, it, method);
    }

    public static IEnumerator? InvokeRoutine(Component c, string method, object? argument)
    {
        var m = Find(c.GetType(), method, argument, out bool pass);
        // The return type is checked before the call, so a method that is no routine is refused
        // without running.
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Debug($"Coroutine '{method}' couldn't be started on {c.GetType().Name}!");
            return null;
        }
        return (IEnumerator?)Call(m, c, argument, pass);
    }
}
