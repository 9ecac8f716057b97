using System.Reflection;
using System.Runtime.CompilerServices;
using Beatrova.Game.Screens;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// Compiles the code a song's start runs (the match's types, its heads-up panel and display),
/// once a run, on a worker. Otherwise the first start of a run compiles it in the very frame that
/// swaps the song in: 15–25 ms of that frame, where a later start takes a few.
/// </summary>
internal static class StartCode
{
    private static int s_compiled;

    /// <summary>Compiles the start's code unless a call before did; methods that cannot be compiled ahead (open generics) are passed.</summary>
    public static void CompileOnce()
    {
        if (Interlocked.Exchange(ref s_compiled, 1) != 0)
        {
            return;
        }

        const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var match = typeof(SongGenerate).Namespace;
        foreach (var type in typeof(SongGenerate).Assembly.GetTypes())
        {
            // Nested types (closures, coroutines) count as their outer type's.
            var outer = type;
            while (outer.DeclaringType is { } declaring)
            {
                outer = declaring;
            }

            if (type.ContainsGenericParameters || (outer.Namespace != match && outer != typeof(PanelIngame) && outer != typeof(MatchHud)))
            {
                continue;
            }

            foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0)
                {
                    continue;
                }

                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception ex) when (ex is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException)
                {
                    // Left to be compiled when first called, as without this.
                }
            }
        }
    }
}
