using System.Collections.Concurrent;
using System.Reflection;
using Bhabhi.Engine;

namespace Bhabhi.Network;

/// <summary>
/// The marked handler methods of each component type, found once by reflection. A received
/// message can reach only these: the method name from the wire is looked up in this table and
/// nowhere else, and the arguments must fit the parameters exactly.
/// </summary>
internal static class TableMessageHandlers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo[]>> ByType = new();

    public static IReadOnlyList<MethodInfo> Find(Type componentType, string method) =>
        ByType.GetOrAdd(componentType, Scan).GetValueOrDefault(method) ?? [];

    private static Dictionary<string, MethodInfo[]> Scan(Type type)
    {
        var found = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.GetCustomAttribute<TableMessageAttribute>() is null) continue;
                // A handler with other parameter kinds can never fit wire arguments; it stays listed
                // so that the drop line shows its signature.
                if (m.IsGenericMethodDefinition) continue;
                // An override is found once, on the most derived class.
                var list = found.TryGetValue(m.Name, out var l) ? l : found[m.Name] = new();
                if (!list.Any(x => x.GetBaseDefinition() == m.GetBaseDefinition())) list.Add(m);
            }
        }
        return found.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray(), StringComparer.Ordinal);
    }

    public static string Signature(MethodInfo m) => m.Name + "(" + string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name)) + ")";

    /// <summary>Whether <paramref name="args"/> fit the parameters exactly (null fits string and int[]).</summary>
    public static bool Fits(MethodInfo method, object?[] args)
    {
        var ps = method.GetParameters();
        if (ps.Length != args.Length) return false;
        for (int i = 0; i < ps.Length; i++)
        {
            var p = ps[i].ParameterType;
            var a = args[i];
            if (a is null ? p.IsValueType : a.GetType() != p) return false;
        }
        return true;
    }

    /// <summary>
    /// Runs every marked handler named <paramref name="method"/> that fits, on every component of
    /// the view's object. False when none did (the caller logs the drop).
    /// </summary>
    public static bool Invoke(NetworkView view, string method, object?[] args, Action<string> logError)
    {
        bool ran = false;
        foreach (var component in view.SceneObject.Components.ToArray())
        {
            if (component.IsDestroyed) continue;
            foreach (var m in Find(component.GetType(), method))
            {
                if (!Fits(m, args)) continue;
                ran = true;
                try
                {
                    m.Invoke(component, args.Length == 0 ? null : CopyArrays(args));
                }
                catch (TargetInvocationException e)
                {
                    logError($"Table message '{method}' on {component} failed: {e.InnerException}");
                }
            }
        }
        return ran;
    }

    // Every receiver gets its own arrays, as it would off the wire.
    private static object?[] CopyArrays(object?[] args)
    {
        var copy = (object?[])args.Clone();
        for (int i = 0; i < copy.Length; i++)
            if (copy[i] is int[] a) copy[i] = a.Clone();
        return copy;
    }
}
