/*
 * Finds a type's settable member by name through reflection once, then answers repeats from a
 * dictionary shared under one lock.
 */
using System.Reflection;

namespace TinyGarage.Engine;

internal static class MemberCache
{
    /// <summary>
    /// A null slot records a failed search, so misses are not repeated either.
    /// </summary>
    private static readonly Dictionary<(Type, string), MemberSlot?> Cache = new();
    private static readonly object Sync = new();

    public static MemberSlot? Find(Type type, string name)
    {
        lock (Sync)
        {
            if (Cache.TryGetValue((type, name), out var slot)) return slot;
            // Exact case wins across both kinds: for "speed", a field speed beats a property
            // Speed.
            slot = Lookup(type, name, StringComparison.Ordinal) ?? Lookup(type, name, StringComparison.OrdinalIgnoreCase);
            Cache[(type, name)] = slot;
            return slot;
        }
    }

    private static MemberSlot? Lookup(Type type, string name, StringComparison cmp)
    {
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (string.Equals(p.Name, name, cmp) && p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0) return new MemberSlot(p);
        // Reached only when no property fits, so properties win within one comparison.
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (string.Equals(f.Name, name, cmp) && !f.IsInitOnly) return new MemberSlot(f);
        return null;
    }
}
