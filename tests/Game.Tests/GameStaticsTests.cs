/*
 * Uses reflection to check that GameStatics covers the mutable static fields of the game assembly.
 * One test requires each such field's type to be the owner of an entry; the other changes the
 * registered fields, calls ResetAll and compares them with their values from before. Both choose
 * fields through MutableStatics. The second works on the live statics of the test process, so it
 * resets before taking its snapshot and again after the changes.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game.Tests;

public class GameStaticsTests
{
    /// <summary>
    /// DeclaredOnly reports a field just for the type that declares it, so a subclass is not asked
    /// to register its base's statics.
    /// </summary>
    const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Open definitions, matched against GetGenericTypeDefinition, so a List&lt;int&gt; field
    /// matches List&lt;&gt;. A read-only field counts as mutable just when its type is one of
    /// these.
    /// </summary>
    static readonly Type[] MutableCollections = [typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>)];

    /// <summary>Every type of the game assembly that can hold statics; a generic type once per closed use in the
    /// assembly (each closed type has its own statics).</summary>
    static IEnumerable<Type> StaticHolders()
    {
        // Types the compiler makes, such as lambda holders, are left out because they keep caches
        // and not game state.
        var types = typeof(GameStatics).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.StartsWith('<')).ToArray();
        foreach (var t in types)
        {
            if (!t.IsGenericTypeDefinition) { yield return t; continue; }
            // Closed forms are found by walking up the base classes: a class A : Holder<A> yields
            // Holder<A>. Two subclasses can share one closed base, so the caller applies Distinct.
            foreach (var sub in types)
                for (var b = sub.BaseType; b != null; b = b.BaseType)
                    if (b.IsGenericType && !b.ContainsGenericParameters && b.GetGenericTypeDefinition() == t) yield return b;
        }
    }

    /// <summary>Fields a run can change: not constant and not read-only, or a read-only collection.</summary>
    static IEnumerable<FieldInfo> MutableStatics(Type t) => t.GetFields(StaticFields).Where(f => !f.IsLiteral &&
        (!f.IsInitOnly || f.FieldType.IsGenericType && MutableCollections.Contains(f.FieldType.GetGenericTypeDefinition())));

    [Fact]
    public void Every_mutable_static_of_the_game_belongs_to_a_registered_type()
    {
        var owners = GameStatics.Entries.Select(e => e.Owner).ToHashSet();
        var missing = StaticHolders().Distinct()
            .SelectMany(t => MutableStatics(t).Select(f => (t, f)))
            .Where(x => !owners.Contains(x.t))
            .Select(x => $"{x.t}.{x.f.Name}")
            .ToList();
        Assert.True(missing.Count == 0,
            "mutable statics no GameStatics entry resets (add one line to GameStatics.Entries):\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Reset_all_puts_every_registered_static_back_after_a_run_changed_it()
    {
        // Earlier tests in the process may have left values behind, which would otherwise be taken
        // as the starting state.
        GameStatics.ResetAll();
        // Read-only fields are left out because Dirty assigns a new value to the field itself.
        var fields = GameStatics.Entries.Select(e => e.Owner).Distinct()
            .SelectMany(t => MutableStatics(t).Where(f => !f.IsInitOnly).Select(f => (t, f))).ToList();
        Assert.NotEmpty(fields);
        // Collections are kept as text, since a stored reference would show later changes as well.
        var start = fields.Select(x => Comparable(x.f.GetValue(null))).ToList();

        var changed = new List<int>();
        for (int i = 0; i < fields.Count; i++)
            if (Dirty(fields[i].f)) changed.Add(i);
        // Keeps the test from passing on almost nothing: with 41 fields at least 21 must have
        // changed.
        Assert.True(changed.Count > fields.Count / 2, $"only {changed.Count} of {fields.Count} statics could be changed");

        GameStatics.ResetAll();

        var kept = changed.Where(i => !Equals(start[i], Comparable(fields[i].f.GetValue(null))))
            .Select(i => $"{fields[i].t}.{fields[i].f.Name}").ToList();
        Assert.True(kept.Count == 0, "not put back by GameStatics.ResetAll:\n" + string.Join("\n", kept));
    }

    /// <summary>A value to compare: the items of a collection (a reset may make a new one), else the value.</summary>
    static object? Comparable(object? v) =>
        v is IEnumerable e and not string ? string.Join("\u0001", e.Cast<object?>().Select(x => x?.ToString() ?? "null")) : v;

    /// <summary>Gives the field another value where the test can make one.</summary>
    static bool Dirty(FieldInfo f)
    {
        var t = f.FieldType;
        var v = f.GetValue(null);
        // A null here means either that no other value could be made or, for a non-null reference
        // such as a list, that null itself is the change. An int of 5 becomes 12, and an array of
        // 3 becomes a new one of 4.
        object? other = v switch
        {
            bool b => !b,
            int n => n + 7,
            float x => x + 7f,
            double d => d + 7.0,
            long l => l + 7L,
            string s => s + "~changed",
            Enum => Enum.GetValues(t).Cast<object>().FirstOrDefault(x => !x.Equals(v)),
            null when t == typeof(string) => "changed",
            null when t.IsArray => Array.CreateInstance(t.GetElementType()!, 1),
            null when Nullable.GetUnderlyingType(t) is { } u && u.IsPrimitive => Convert.ChangeType(3, u),
            null when t.IsGenericType && MutableCollections.Contains(t.GetGenericTypeDefinition()) => Activator.CreateInstance(t),
            null => null,
            Array a => Array.CreateInstance(t.GetElementType()!, a.Length + 1),
            _ when !t.IsValueType => null,
            _ => null,
        };
        // Null over null is no change, so the field must not count as changed.
        if (other == null && v == null) return false;
        // Setting a value type to null would store its default, which may equal the present value.
        // An enum with no second value ends here as well.
        if (other == null && t.IsValueType) return false;
        f.SetValue(null, other);
        return true;
    }
}
