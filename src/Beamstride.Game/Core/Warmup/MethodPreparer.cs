using System.Reflection;
using System.Runtime.CompilerServices;

namespace Beamstride.Game.Core.Warmup;

/// <summary>
/// Compiles ahead every plain method of an assembly: what no headless scene can play (a window's
/// first upload of a mesh) is at least compiled before its frame comes. Generic methods and the
/// members of generic types are left out: they compile per instantiation, which only running them
/// names.
/// </summary>
internal static class MethodPreparer
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Prepares the methods of <paramref name="assembly"/>; how many were compiled. Stops between methods when asked to.</summary>
    public static int Prepare(Assembly assembly, Func<bool> stopRequested)
    {
        var count = 0;
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }

        foreach (var type in types)
        {
            if (type is null || type.ContainsGenericParameters)
            {
                continue;
            }

            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (stopRequested())
                {
                    return count;
                }

                if (CanPrepare(method) && TryPrepare(method))
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static bool CanPrepare(MethodBase method) =>
        !method.IsAbstract && !method.ContainsGenericParameters &&
        (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0 &&
        (method.Attributes & MethodAttributes.PinvokeImpl) == 0;

    private static bool TryPrepare(MethodBase method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException or FileNotFoundException or InvalidOperationException)
        {
            // A method that cannot be compiled ahead (an unusual signature) simply compiles when first called.
            return false;
        }
    }
}
