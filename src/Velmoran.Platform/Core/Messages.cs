using System.Collections.Concurrent;
using System.Reflection;

namespace Velmoran.Platform.Core;

/// <summary>
/// Calls by name between behaviours that do not know each other's types: an object holds a
/// reference set in content (a health bar, a dialog, an enemy) and asks whatever behaviours that
/// object carries to run an operation or report a value. An object with no behaviour that answers
/// ignores the message, so a reference to a part of the game not wired up yet does nothing.
/// Lookups are cached per type and name; messages are for events, not for every frame.
/// </summary>
public static class Messages
{
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> methods = new();
    private static readonly ConcurrentDictionary<(Type, string), Func<object, object?>?> readers = new();

    /// <summary>Runs the public operation <paramref name="method"/> with these arguments on every
    /// behaviour of <paramref name="target"/> that has one. Returns whether any did.</summary>
    public static bool SendMessage(this GameObject? target, string method, params object?[] args)
    {
        if (target == null || target.isDestroyed) return false;
        bool received = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.destroyed) continue;
            var m = Find(b, method, args, out var passed);
            if (m == null) continue;
            m.Invoke(b, passed);
            received = true;
        }
        return received;
    }

    /// <summary>Runs the operation on the first behaviour that has it and gives back its result;
    /// false when none has it or the result is not a <typeparamref name="T"/>.</summary>
    public static bool TryCall<T>(this GameObject? target, string method, out T result, params object?[] args)
    {
        result = default!;
        if (target == null || target.isDestroyed) return false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.destroyed) continue;
            var m = Find(b, method, args, out var passed);
            if (m == null) continue;
            if (m.Invoke(b, passed) is not T value) return false;
            result = value;
            return true;
        }
        return false;
    }

    /// <summary>Reads the public field or property <paramref name="member"/> of the first behaviour
    /// of <paramref name="target"/> that has one of type <typeparamref name="T"/>.</summary>
    public static bool TryRead<T>(this GameObject? target, string member, out T value)
    {
        value = default!;
        if (target == null || target.isDestroyed) return false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.destroyed) continue;
            var read = Reader(b.GetType(), member);
            if (read?.Invoke(b) is T found)
            {
                value = found;
                return true;
            }
        }
        return false;
    }

    /// <summary>The operation that takes these arguments. A number of another numeric type is
    /// converted (an int where the operation takes a float); an operation of that name whose
    /// parameters cannot take the arguments is a mistake of ours, warned about once per type and
    /// name rather than dropped in silence.</summary>
    private static MethodInfo? Find(Behaviour receiver, string method, object?[] args, out object?[] passed)
    {
        passed = args;
        var type = receiver.GetType();
        var m = FindByCount(type, method, args.Length);
        if (m == null)
        {
            if (HasName(type, method)) WarnOnce(receiver, type, method, args);
            return null;
        }
        var parameters = m.GetParameters();
        for (int i = 0; i < args.Length; i++)
        {
            var p = parameters[i].ParameterType;
            if (args[i] == null ? !p.IsValueType : p.IsInstanceOfType(args[i])) continue;
            if (args[i] is IConvertible && IsNumber(args[i]!.GetType()) && IsNumber(p))
            {
                if (ReferenceEquals(passed, args)) passed = (object?[])args.Clone();
                passed[i] = Convert.ChangeType(args[i], p, System.Globalization.CultureInfo.InvariantCulture);
                continue;
            }
            WarnOnce(receiver, type, method, args);
            passed = args;
            return null;
        }
        return m;
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) || t == typeof(byte);

    /// <summary>What each engine's log was already warned about.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Diagnostics.Log, ConcurrentDictionary<(Type, string), bool>> warned = new();

    private static void WarnOnce(Behaviour receiver, Type type, string method, object?[] args)
    {
        var log = receiver.gameObject.scene.Log;
        if (!warned.GetOrCreateValue(log).TryAdd((type, method), true)) return;
        var given = string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));
        log.Warning($"{type.Name}.{method} cannot take ({given}): the message to {receiver.name} is dropped");
    }

    private static bool HasName(Type type, string method) =>
        names.GetOrAdd((type, method), static key =>
            key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public).Any(m => m.Name == key.Item2));

    private static readonly ConcurrentDictionary<(Type, string), bool> names = new();

    private static MethodInfo? FindByCount(Type type, string method, int argumentCount) =>
        methods.GetOrAdd((type, method, argumentCount), static key =>
        {
            var (t, name, count) = key;
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
                if (m.Name == name && m.GetParameters().Length == count && !m.IsGenericMethodDefinition) return m;
            return null;
        });

    private static Func<object, object?>? Reader(Type type, string member) =>
        readers.GetOrAdd((type, member), static key =>
        {
            var (t, name) = key;
            var field = t.GetField(name, BindingFlags.Instance | BindingFlags.Public);
            if (field != null) return field.GetValue;
            var property = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
            if (property?.GetMethod != null && property.GetIndexParameters().Length == 0) return property.GetValue;
            return null;
        });
}
