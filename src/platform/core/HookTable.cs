/*
 * Finds by reflection which ScriptComponent hooks a script type overrides and returns them as
 * flags. For caches the answer per type, so the slow Scan is not repeated on later calls.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace CityDrive.Platform;

/// <summary>
/// Each name must equal the ScriptComponent method it stands for, as Scan looks methods up by it.
/// </summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    OnDisable = 1 << 2,
    Start = 1 << 3,
    Update = 1 << 4,
    FixedUpdate = 1 << 5,
    OnTriggerEnter = 1 << 6,
    OnTriggerExit = 1 << 7,
    OnCollisionEnter = 1 << 8,
    OnDestroy = 1 << 9,
    LateUpdate = 1 << 10,
}

/// <summary>Which hooks a script type overrides, found once per type so the loop skips the rest.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    public static Hooks For(Type type) => Cache.GetOrAdd(type, Scan);

    private static Hooks Scan(Type type)
    {
        Hooks found = Hooks.None;
        foreach (Hooks hook in Enum.GetValues<Hooks>())
        {
            if (hook == Hooks.None) continue;
            MethodInfo? method = type.GetMethod(hook.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            // The base definition rules out a method that merely shares a hook's name; the
            // declaring type rules out hooks inherited without an override.
            if (method != null && method.GetBaseDefinition().DeclaringType == typeof(ScriptComponent) && method.DeclaringType != typeof(ScriptComponent))
                found |= hook;
        }
        return found;
    }
}
