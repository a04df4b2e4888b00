using System.Reflection;
using System.Runtime.CompilerServices;

namespace Ripsaw.Engine.Hosting;

/// <summary>
/// Compiles the game's own code on worker threads at start-up. A build without precompiled code compiles each
/// method on its first call, and the first frame of a town calls hundreds for the first time (every component's
/// start and update, the frame's phases, the loading window, the first physics step): 15–20 ms of compiling in
/// one loading frame. Prepared here, the game thread finds them compiled; a precompiled build only looks its code
/// up, apart from the methods whose precompiled code this processor cannot use, which are compiled here too.
/// Methods that need type arguments cannot be prepared without them and are left to their first call.
/// </summary>
public static class CodeWarmUp
{
    /// <summary>Workers sharing the assemblies' types, in the order given: what the first frames call comes first.</summary>
    public const int Workers = 2;

    /// <summary>Starts preparing every method of <paramref name="assemblies"/> on background threads.</summary>
    public static Task<Result> Start(params Assembly[] assemblies)
    {
        var done = new TaskCompletionSource<Result>(TaskCreationOptions.RunContinuationsAsynchronously);
        var types = TypesOf(assemblies);
        var next = -1;
        var prepared = 0;
        var failed = 0;
        var running = Workers;
        for (var w = 0; w < Workers; w++)
        {
            var thread = new Thread(() =>
            {
                var (p, f) = PrepareShared(types, ref next);
                Interlocked.Add(ref prepared, p);
                Interlocked.Add(ref failed, f);
                if (Interlocked.Decrement(ref running) == 0) done.SetResult(new Result(prepared, failed));
            })
            { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
            thread.Start();
        }
        return done.Task;
    }

    /// <summary>Prepares every method of <paramref name="assemblies"/> on the calling thread.</summary>
    public static Result Run(params Assembly[] assemblies)
    {
        var next = -1;
        var (prepared, failed) = PrepareShared(TypesOf(assemblies), ref next);
        return new Result(prepared, failed);
    }

    private static Type[] TypesOf(Assembly[] assemblies) => assemblies.SelectMany(a => a.GetTypes()).Where(t => !t.ContainsGenericParameters).ToArray();

    private static (int Prepared, int Failed) PrepareShared(Type[] types, ref int next)
    {
        var prepared = 0;
        var failed = 0;
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        for (var i = Interlocked.Increment(ref next); i < types.Length; i = Interlocked.Increment(ref next))
        {
            var type = types[i];
            foreach (var method in type.GetMethods(declared))
            {
                if (!Preparable(method)) continue;
                if (Prepare(method)) prepared++;
                else failed++;
            }
            // Instance constructors only: a type's static constructor runs when the game first uses the type.
            foreach (var constructor in type.GetConstructors(declared & ~BindingFlags.Static))
            {
                if (!Preparable(constructor)) continue;
                if (Prepare(constructor)) prepared++;
                else failed++;
            }
        }
        return (prepared, failed);
    }

    // Abstract methods have no code; the runtime makes delegates' and imported methods' code itself.
    private static bool Preparable(MethodBase method) =>
        !method.IsAbstract && !method.ContainsGenericParameters &&
        (method.Attributes & MethodAttributes.PinvokeImpl) == 0 &&
        (method.MethodImplementationFlags & (MethodImplAttributes.Runtime | MethodImplAttributes.InternalCall)) == 0;

    private static bool Prepare(MethodBase method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMemberException or InvalidProgramException)
        {
            return false;
        }
    }

    /// <summary>Methods compiled (or looked up in the precompiled code) and methods the runtime would not prepare.</summary>
    public readonly record struct Result(int Prepared, int Failed);
}
