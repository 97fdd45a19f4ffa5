using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tumblewick.Platform;

/// <summary>
/// Compiles the game's code ahead of use on a background thread, so that the first frame of a
/// scene (a stage's builder, the hero, the HUD, the physics) does not spend a hundred milliseconds
/// in the just-in-time compiler on the game thread. Started once at launch, after the boot scene is
/// up (its picture stays while the boot waits); a scene's preparation step can wait for it, off the
/// game thread, behind the loading screen.
/// </summary>
public static class CodeWarmup
{
    private static Task? _task;
    private static volatile int _methods;

    /// <summary>Methods compiled so far (for the log).</summary>
    public static int methods => _methods;

    /// <summary>True when no warm-up was started or it has finished.</summary>
    public static bool done => _task == null || _task.IsCompleted;

    /// <summary>Starts compiling every non-generic method of the given assemblies, the engine's own and
    /// the physics library's (once; later calls do nothing).</summary>
    public static void Start(params Assembly[] assemblies)
    {
        // compiled ahead of time (Native AOT) there is nothing to compile
        if (_task != null || !RuntimeFeature.IsDynamicCodeCompiled) return;
        var all = new List<Assembly>(assemblies) { typeof(Engine).Assembly, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly };
        _task = Task.Factory.StartNew(() => Run(all), TaskCreationOptions.LongRunning);
    }

    /// <summary>Waits (at most <paramref name="milliseconds"/>) until the warm-up has finished. Never call it on the game thread.</summary>
    public static void WaitUntilDone(int milliseconds) => _task?.Wait(milliseconds);

    private static void Run(List<Assembly> assemblies)
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var asm in assemblies.Distinct())
        {
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.ContainsGenericParameters) continue;
                foreach (var m in t.GetMethods(all)) Prepare(m);
                foreach (var c in t.GetConstructors(all)) Prepare(c);
            }
        }
        Log.Info($"code warm-up: {_methods} methods compiled in {sw.Elapsed.TotalMilliseconds:0} ms");
    }

    private static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            _methods++;
        }
        catch (Exception) { } // a method the runtime cannot compile ahead (extern, special) is compiled when called
    }
}
