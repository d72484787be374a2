using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform.Core;

/// <summary>Compiles the methods of whole assemblies ahead of their first call, so the first load of a big scene does not
/// pay for the just-in-time compiler. Only compiles: runs no game code and touches no state.</summary>
public static class Prejit
{
    const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic
                             | BindingFlags.DeclaredOnly;

    /// <summary>Compiles every non-generic method body of the assemblies; returns how many were compiled.</summary>
    public static int Run(params Assembly[] assemblies)
    {
        int n = 0;
        foreach (var asm in assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                    try { RuntimeHelpers.PrepareMethod(m.MethodHandle); n++; }
                    catch (Exception) { /* some methods cannot be compiled alone (e.g. with pointers to unresolved types) */ }
                }
            }
        }
        return n;
    }

    /// <summary>Runs <see cref="Run"/> on a low-priority background thread.</summary>
    public static Thread Start(params Assembly[] assemblies)
    {
        var t = new Thread(() => Run(assemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "prejit" };
        t.Start();
        return t;
    }
}
