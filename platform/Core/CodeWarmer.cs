using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lanternvale.Platform.Core;

/// <summary>
/// Compiles the methods of the engine and the game's component assemblies on a worker thread, once per
/// process, so the first level's load, creation and first frame do not stop to compile code they meet.
/// Compiling runs no game code; a method that cannot be compiled ahead is simply compiled when first called.
/// </summary>
public static class CodeWarmer
{
    private static int _started;

    /// <summary>True once a warm-up was started in this process.</summary>
    public static bool Started => Volatile.Read(ref _started) != 0;

    /// <summary>
    /// Starts the warm-up of these assemblies after <paramref name="delayMs"/> (so it keeps clear of the
    /// frames that are being started); only the first call does anything. Scene loading comes first.
    /// </summary>
    public static void Start(IEnumerable<Assembly> assemblies, int delayMs = 0)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var list = assemblies.Distinct().ToArray();
        var thread = new Thread(() =>
        {
            if (delayMs > 0) Thread.Sleep(delayMs);
            Warm(list);
        }) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static void Warm(Assembly[] assemblies)
    {
        var all = new List<Type>();
        foreach (var asm in assemblies)
        {
            try { all.AddRange(asm.GetTypes()); }
            catch (ReflectionTypeLoadException e) { all.AddRange(e.Types.Where(t => t != null)!); }
        }
        // The loader's own code first: it runs before anything else of a level does.
        var ordered = all.Where(t => t.Namespace?.EndsWith(".Scenes", StringComparison.Ordinal) == true)
            .Concat(all.Where(t => t.Namespace?.EndsWith(".Scenes", StringComparison.Ordinal) != true));
        {
            foreach (var t in ordered)
            {
                if (t.ContainsGenericParameters || t.IsInterface) continue;
                MethodBase[] methods;
                try { methods = t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)).ToArray(); }
                catch (Exception e) when (e is TypeLoadException or FileNotFoundException or NotSupportedException) { continue; }
                foreach (var m in methods)
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.IsStatic && m.IsConstructor) continue;
                    if ((m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0 || m.GetMethodBody() == null) continue;
                    try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                    catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidOperationException or NotSupportedException or FileNotFoundException) { }
                }
            }
        }
    }
}
