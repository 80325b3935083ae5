/*
 * Binds glClear and glClearColor under a library name of its own, which the resolver set in the
 * static constructor turns into the platform's OpenGL library before the first call goes out.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Zerin.Engine.Rendering;

/// <summary>The two GL calls raylib does not expose: clearing depth alone and a clear colour without drawing.</summary>
internal static partial class NativeGl
{
    public const uint DepthBufferBit = 0x00000100;
    public const uint ColorBufferBit = 0x00004000;

    private const string Library = "zerin-gl";

    static NativeGl()
    {
        // An assembly takes only one resolver; a second registration throws.
        NativeLibrary.SetDllImportResolver(typeof(NativeGl).Assembly, Resolve);
    }

    [LibraryImport(Library, EntryPoint = "glClear")]
    public static partial void Clear(uint mask);

    [LibraryImport(Library, EntryPoint = "glClearColor")]
    public static partial void ClearColor(float r, float g, float b, float a);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library)
        {
            // Zero hands other library names back to the runtime's normal lookup.
            return IntPtr.Zero;
        }
        string[] candidates = OperatingSystem.IsWindows()
            ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS()
                ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
                : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        // The first name that loads wins, so libGL.so is tried only where libGL.so.1 did not load.
        foreach (var candidate in candidates)
        {
            if (NativeLibrary.TryLoad(candidate, out var handle))
            {
                return handle;
            }
        }
        return IntPtr.Zero;
    }
}
