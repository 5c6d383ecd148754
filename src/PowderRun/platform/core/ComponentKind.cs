using System.Reflection;

namespace PowderRun.Platform.Core;

/// <summary>
/// Which per-frame callbacks a component type overrides, resolved once per type so that the frame
/// loop only visits components that have work to do.
/// </summary>
internal sealed class ComponentKind
{
    public bool hasUpdate, hasFixedUpdate, hasLateUpdate, hasStart;

    static readonly Dictionary<Type, ComponentKind> cache = new();

    public static ComponentKind of(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var k)) return k;
            k = new ComponentKind
            {
                hasUpdate = overrides(t, nameof(Component.Update)),
                hasFixedUpdate = overrides(t, nameof(Component.FixedUpdate)),
                hasLateUpdate = overrides(t, nameof(Component.LateUpdate)),
                hasStart = overrides(t, nameof(Component.Start)),
            };
            cache[t] = k;
            return k;
        }
    }

    static bool overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
