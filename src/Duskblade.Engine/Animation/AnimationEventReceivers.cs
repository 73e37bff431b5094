using System.Collections.Concurrent;
using System.Reflection;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Animation;

/// <summary>
/// The methods a clip event of a given name calls on one component type: an instance method of
/// that name (public or not, declared on the type or a base), taking nothing or one int, returning
/// nothing. Found once per (type, name) and kept as delegates, so firing an event does not allocate.
/// </summary>
internal sealed class AnimationEventReceiver
{
    private static readonly ConcurrentDictionary<(Type, string), AnimationEventReceiver> Cache = new();
    private static readonly AnimationEventReceiver None = new(null, null);

    private readonly Action<Component>? noArgument;
    private readonly Action<Component, int>? intArgument;

    private AnimationEventReceiver(Action<Component>? noArgument, Action<Component, int>? intArgument)
    {
        this.noArgument = noArgument;
        this.intArgument = intArgument;
    }

    public bool IsEmpty => noArgument == null && intArgument == null;

    /// <summary>
    /// Calls the receiver. An event with an int argument prefers the int overload, one without
    /// prefers the parameterless one; when only the other exists it is used (with 0 for a missing int).
    /// </summary>
    public void Invoke(Component target, AnimationClipEvent e)
    {
        if (e.IntArgument is { } arg)
        {
            if (intArgument != null) intArgument(target, arg);
            else noArgument!(target);
        }
        else
        {
            if (noArgument != null) noArgument(target);
            else intArgument!(target, 0);
        }
    }

    public static AnimationEventReceiver For(Type type, string function)
    {
        if (Cache.TryGetValue((type, function), out var r)) return r;
        return Cache.GetOrAdd((type, function), static key => Resolve(key.Item1, key.Item2));
    }

    private static AnimationEventReceiver Resolve(Type type, string function)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo? none = null, withInt = null;
        // Most derived first, so a method redeclared lower down wins.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name != function || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) none ??= m;
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(int)) withInt ??= m;
            }
        }
        if (none == null && withInt == null) return None;
        return new AnimationEventReceiver(
            none == null ? null : (Action<Component>)Generic(nameof(MakeNoArgument), none).Invoke(null, [none])!,
            withInt == null ? null : (Action<Component, int>)Generic(nameof(MakeIntArgument), withInt).Invoke(null, [withInt])!);
    }

    private static MethodInfo Generic(string name, MethodInfo target) =>
        typeof(AnimationEventReceiver).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(target.DeclaringType!);

    private static Action<Component> MakeNoArgument<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    private static Action<Component, int> MakeIntArgument<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T, int>>();
        return (c, n) => call((T)c, n);
    }
}
