using System.Reflection;
using System.Runtime.CompilerServices;

namespace Crossmere.Desktop.Hosting;

/// <summary>
/// Compiles the game's own methods on worker threads while the art and music are made, so that
/// the first frame of a scene, and the first move, the first line and the first popup after it,
/// do not stop to compile the code they run for the first time.
/// </summary>
internal static class CodeWarmer
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Starts compiling the engine, the game and the program on every core but one; a native
    /// build is compiled already.
    /// </summary>
    public static Task WarmGame()
    {
#if NATIVE_BUILD
        return Task.CompletedTask;
#else
        return Warm([typeof(Engine.Scenes.GameContext).Assembly, typeof(Game.Art.GameArt).Assembly, typeof(CodeWarmer).Assembly],
            Math.Max(1, Environment.ProcessorCount - 1));
#endif
    }

    // Compiled ahead, a native build has no code to warm up, so the reflection stays out of it.
#if !NATIVE_BUILD
    /// <summary>Starts compiling every method of the given assemblies on at most <paramref name="threads"/> threads.</summary>
    public static Task Warm(IEnumerable<Assembly> assemblies, int threads) => Task.Run(() =>
    {
        var types = assemblies.SelectMany(Types).ToArray();
        Parallel.ForEach(types, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) }, Compile);
    });

    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }

    private static void Compile(Type type)
    {
        // Open generic code has no one compiled form; interfaces have nothing to compile.
        if (type.ContainsGenericParameters || type.IsInterface)
            return;
        foreach (var method in type.GetMethods(Declared))
            if (!method.IsAbstract && !method.ContainsGenericParameters)
                Prepare(method.MethodHandle);
        foreach (var constructor in type.GetConstructors(Declared))
            if (!constructor.IsStatic)
                Prepare(constructor.MethodHandle);
    }

    private static void Prepare(RuntimeMethodHandle method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or InvalidOperationException or MissingMethodException
            or PlatformNotSupportedException)
        {
            // A method the runtime will not compile ahead is compiled when it is first called.
        }
    }
#endif
}
