using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Platform.Core;

/// <summary>Compiles the methods of whole assemblies ahead of their first call, so the first load of a big scene does not
/// pay for the just-in-time compiler. Only compiles: runs no game code and touches no state.</summary>
/// <remarks>Besides the assemblies' own methods it compiles the generic code they reach with value-type arguments
/// (<c>List&lt;Vector3&gt;.Add</c> and what that calls, a few calls deep): each such instantiation is compiled
/// separately, and an ahead-of-time image holds none whose generic type lives in another assembly.</remarks>
public static class Prejit
{
    const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic
                             | BindingFlags.DeclaredOnly;
    /// <summary>How many calls deep instantiated generic code is followed from the assemblies' own methods.</summary>
    const int GenericDepth = 4;

    /// <summary>Compiles every non-generic method body of the assemblies (of a ReadyToRun image, whose code is in the
    /// file, none) and the value-type generic code they call; returns how many methods were compiled.</summary>
    public static int Run(params Assembly[] assemblies)
    {
        var types = new List<Type>();
        foreach (var asm in assemblies)
        {
            try { types.AddRange(asm.GetTypes()); }
            catch (ReflectionTypeLoadException ex) { types.AddRange(ex.Types.Where(t => t != null)!); }
        }
        return Run(types, assemblies.ToHashSet(), assemblies.Where(IsAheadCompiled).ToHashSet());
    }

    /// <param name="compiled">Assemblies compiled ahead of time: their own methods are only followed, not compiled.</param>
    internal static int Run(IEnumerable<Type> types, HashSet<Assembly> own, HashSet<Assembly>? compiled = null)
    {
        var walk = new Walk(own);
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            bool ahead = compiled != null && compiled.Contains(type.Assembly);
            foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters) continue;
                var il = Il(m);
                if (il != null && (ahead || walk.Prepare(m, null))) walk.Follow(m, il, 0);
            }
        }
        return walk.Compiled;
    }

    /// <summary>A ReadyToRun image (its methods' native code is in the file).</summary>
    static bool IsAheadCompiled(Assembly asm)
    {
        try
        {
            if (string.IsNullOrEmpty(asm.Location)) return false;
            using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(asm.Location));
            return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException) { return false; }
    }

    /// <summary>The method's IL, or null when it has no body of its own.</summary>
    static byte[]? Il(MethodBase m)
    {
        try { return m.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception) { return null; }
    }

    /// <summary>Runs <see cref="Run(Assembly[])"/> on a low-priority background thread.</summary>
    public static Thread Start(params Assembly[] assemblies)
    {
        var t = new Thread(() => Run(assemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "prejit" };
        t.Start();
        return t;
    }

    sealed class Walk(HashSet<Assembly> own)
    {
        const int MemberRefTable = 0x0A, MethodSpecTable = 0x2B;
        readonly HashSet<MethodBase> seen = new();
        readonly HashSet<(Module, int)> resolved = new();
        readonly HashSet<Type> types = new();
        public int Compiled;

        public bool Prepare(MethodBase m, RuntimeTypeHandle[]? instantiation)
        {
            try
            {
                if (instantiation == null) RuntimeHelpers.PrepareMethod(m.MethodHandle);
                else RuntimeHelpers.PrepareMethod(m.MethodHandle, instantiation);
                Compiled++;
                return true;
            }
            catch (Exception) { return false; /* some methods cannot be compiled alone (e.g. with pointers to unresolved types) */ }
        }

        /// <summary>Compiles the instantiated generic methods <paramref name="m"/>'s body calls, and theirs.</summary>
        public void Follow(MethodBase m, byte[] il, int depth)
        {
            if (depth >= GenericDepth) return;
            Type[]? typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
            Type[]? methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
            bool closed = typeArgs == null && methodArgs == null;
            foreach (int token in IlReader.MethodTokens(il))
            {
                // a method definition of the same module is either not generic or an open one the plain pass skips;
                // instantiations come as member references (a generic type's method) and method specs (a generic method)
                int table = token >>> 24;
                if (table != MemberRefTable && table != MethodSpecTable) continue;
                // outside generic code a token always means the same method: resolve it once per module
                if (closed && !resolved.Add((m.Module, token))) continue;
                MethodBase? callee;
                try { callee = m.Module.ResolveMethod(token, typeArgs, methodArgs); }
                catch (Exception) { continue; }
                if (callee == null || !NeedsOwnCode(callee) || !seen.Add(callee)) continue;
                if (callee.IsAbstract || Il(callee) is not { } calleeIl) continue;
                var definition = Definition(callee);
                if (definition == null) continue;
                var args = (callee.DeclaringType!.IsGenericType ? callee.DeclaringType.GetGenericArguments() : Type.EmptyTypes)
                    .Concat(callee.IsGenericMethod ? callee.GetGenericArguments() : Type.EmptyTypes)
                    .Select(t => t.TypeHandle).ToArray();
                if (Prepare(definition, args)) Follow(callee, calleeIl, depth + 1);
                if (callee.DeclaringType!.IsGenericType && types.Add(callee.DeclaringType)) PrepareType(callee.DeclaringType);
            }
        }

        /// <summary>What the runtime calls on an instantiated type outside any call in IL: its static constructor
        /// (compiled, not run) and, for a struct such as a list's enumerator, the methods reached through an interface
        /// (a <c>foreach</c> disposes the enumerator as an <see cref="IDisposable"/>).</summary>
        void PrepareType(Type type)
        {
            var args = type.GetGenericArguments().Select(t => t.TypeHandle).ToArray();
            IEnumerable<MethodBase> methods = type.TypeInitializer is { } cctor ? [cctor] : [];
            if (type.IsValueType) methods = methods.Concat(type.GetMethods(All).Where(m => !m.IsGenericMethod && !m.IsAbstract));
            foreach (var m in methods)
                if (seen.Add(m) && Definition(m) is { } definition) Prepare(definition, args);
        }

        /// <summary>Closed generic code that the runtime compiles for this instantiation alone: a value type among the
        /// arguments, or a generic of the assemblies walked (their shared code is not compiled by the plain pass).</summary>
        bool NeedsOwnCode(MethodBase callee)
        {
            if (callee.ContainsGenericParameters) return false;
            var type = callee.DeclaringType;
            bool genericType = type is { IsGenericType: true }, genericMethod = callee.IsGenericMethod;
            if (!genericType && !genericMethod) return false;
            if (genericType && own.Contains(type!.Assembly) || genericMethod && own.Contains(callee.Module.Assembly)) return true;
            return genericType && type!.GetGenericArguments().Any(a => a.IsValueType)
                   || genericMethod && callee.GetGenericArguments().Any(a => a.IsValueType);
        }

        /// <summary>The method on its generic type definition (and the generic method definition), which
        /// <see cref="RuntimeHelpers.PrepareMethod(RuntimeMethodHandle, RuntimeTypeHandle[])"/> instantiates.</summary>
        static MethodBase? Definition(MethodBase closed)
        {
            try
            {
                var def = closed.DeclaringType!.IsGenericType ? closed.Module.ResolveMethod(closed.MetadataToken) : closed;
                if (def is MethodInfo { IsGenericMethod: true } mi && !mi.IsGenericMethodDefinition) def = mi.GetGenericMethodDefinition();
                return def;
            }
            catch (Exception) { return null; }
        }
    }
}

/// <summary>The method tokens (call, callvirt, newobj, ldftn, ldvirtftn, jmp) of a method body's IL.</summary>
internal static class IlReader
{
    static readonly OpCode[] OneByte = new OpCode[256], TwoByte = new OpCode[256];

    static IlReader()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            ushort v = (ushort)op.Value;
            if (op.Size == 1) OneByte[v] = op;
            else TwoByte[v & 0xFF] = op;
        }
    }

    public static IEnumerable<int> MethodTokens(byte[] il)
    {
        int i = 0;
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xFE)
            {
                if (i + 1 >= il.Length) yield break;
                op = TwoByte[il[i + 1]];
                i += 2;
            }
            else op = OneByte[il[i++]];
            int size = OperandSize(op.OperandType, il, i);
            if (size < 0 || i + size > il.Length) yield break;
            if (op.OperandType == OperandType.InlineMethod) yield return BitConverter.ToInt32(il, i);
            i += size;
        }
    }

    static int OperandSize(OperandType t, byte[] il, int at) => t switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : -1,
        _ => 4,
    };
}
