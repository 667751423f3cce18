using System.Collections.Concurrent;
using System.Reflection;
using Bhabhi.Engine;

namespace Bhabhi.Network;

/// <summary>
/// The marked handler methods of each component type, found once by reflection. A received
/// message can reach only these: the method name from the wire is looked up in this table and
/// nowhere else, the arguments must fit the parameters exactly, and the sender must be one the
/// handler's <see cref="TableMessageAttribute.Sender"/> allows.
/// </summary>
internal static class TableMessageHandlers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo[]>> ByType = new();
    private static readonly ConcurrentDictionary<MethodInfo, MessageSender> Senders = new();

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

    /// <summary>Who may send the message this handler runs (declared on its mark, or on the method it overrides).</summary>
    public static MessageSender SenderOf(MethodInfo m) => Senders.GetOrAdd(m, static m =>
        (m.GetCustomAttribute<TableMessageAttribute>() ?? m.GetBaseDefinition().GetCustomAttribute<TableMessageAttribute>())?.Sender
        ?? MessageSender.Owner);

    public static string Signature(MethodInfo m) => m.Name + "(" + string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name)) + ")";

    /// <summary>
    /// Whether <paramref name="args"/> fit the parameters exactly. Null fits nothing: a handler can
    /// count on every argument it declares being there.
    /// </summary>
    public static bool Fits(MethodInfo method, object?[] args)
    {
        var ps = method.GetParameters();
        if (ps.Length != args.Length) return false;
        for (int i = 0; i < ps.Length; i++)
            if (args[i] is not { } a || a.GetType() != ps[i].ParameterType) return false;
        return true;
    }

    /// <summary>The handlers named <paramref name="method"/> on the view's object that fit, with their components.</summary>
    public static List<(Component Component, MethodInfo Method)> Fitting(NetworkView view, string method, object?[] args)
    {
        var fitting = new List<(Component, MethodInfo)>();
        foreach (var component in view.SceneObject.Components.ToArray())
        {
            if (component.IsDestroyed) continue;
            foreach (var m in Find(component.GetType(), method))
                if (Fits(m, args)) fitting.Add((component, m));
        }
        return fitting;
    }

    /// <summary>Runs one handler; a failure inside it is logged, never thrown into the network client.</summary>
    public static void Invoke(Component component, MethodInfo m, object?[] args, Action<string> logError)
    {
        try
        {
            m.Invoke(component, args.Length == 0 ? null : CopyArrays(args));
        }
        catch (TargetInvocationException e)
        {
            logError($"Table message '{m.Name}' on {component} failed: {e.InnerException}");
        }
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
