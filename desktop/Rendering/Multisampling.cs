using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>How the window's multisampling is chosen: from the OpenGL renderer, or forced on or off.</summary>
public enum MultisamplingMode { Auto, On, Off }

/// <summary>
/// Reads the OpenGL renderer's name from the current context and tells a software renderer (which pays
/// for every extra sample on the CPU) from a graphics card.
/// </summary>
public static class Multisampling
{
    private const uint GlRenderer = 0x1F01;
    private static readonly string[] s_softwareNames =
        { "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "basic render" };
    private static readonly string[] s_libraries = { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" };

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetString(uint name);

    /// <summary>The current context's GL_RENDERER string, or null when it cannot be read.</summary>
    public static string? RendererName()
    {
        foreach (var name in s_libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var text = Marshal.GetDelegateForFunctionPointer<GetString>(fn)(GlRenderer);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }
        return null;
    }

    /// <summary>True when the renderer's name is one of the known software renderers.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var s in s_softwareNames)
            if (renderer.Contains(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Parses the flag's value: auto, on or off.</summary>
    public static bool TryParse(string text, out MultisamplingMode mode)
    {
        switch (text.ToLowerInvariant())
        {
            case "auto": mode = MultisamplingMode.Auto; return true;
            case "on": mode = MultisamplingMode.On; return true;
            case "off": mode = MultisamplingMode.Off; return true;
            default: mode = MultisamplingMode.Auto; return false;
        }
    }
}
