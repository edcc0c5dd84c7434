using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Pageweaver.Platform.Scene;

/// <summary>
/// Which component types override <c>Update</c>, worked out once per type by reflection and kept, so the
/// frame's update pass visits only the components that do something in it.
/// </summary>
internal static class UpdateOverrides
{
    private const BindingFlags DeclaredInstance = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Worlds of parallel tests register components on several threads at once.
    private static readonly ConcurrentDictionary<Type, bool> Known = new();

    /// <summary>True when <paramref name="type"/> or one of its bases below <see cref="Component"/> overrides <c>Update</c>.</summary>
    public static bool Has([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type) =>
        Known.TryGetValue(type, out var overrides) ? overrides : Known.GetOrAdd(type, Overrides(type));

    // Each base below Component is a component type too, whose methods the trimmer keeps as it keeps the type's own.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base walked is a component type, whose methods Component's annotation keeps.")]
    private static bool Overrides([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            var method = current.GetMethod("Update", DeclaredInstance, Type.EmptyTypes);

            // A method that hides Update with "new" is not called by the frame loop; only an override of Component's is.
            if (method is { IsVirtual: true } && method.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }
}
