using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The window's mouse-button presses and releases in the order they came, so a click whose press and release
/// fall inside one frame is kept. raylib keeps only the button state of the frame; this taps the window's own
/// button callback inside the raylib library (found through its symbol table) and hands every event on to
/// raylib's callback. Where the callback cannot be found the host falls back to the frame's state.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private static readonly List<(int button, bool pressed)> s_events = new();
    private static delegate* unmanaged<IntPtr, int, int, int, void> s_previous;

    /// <summary>True once the window's callback is tapped.</summary>
    public static bool Hooked { get; private set; }

    /// <summary>Taps the window's button callback; false (with a log line) where it cannot be done.</summary>
    public static bool TryHook()
    {
        if (Hooked) return true;
        string? why = Hook();
        if (why != null) Log.Info("Mouse buttons are read once a frame: " + why);
        return Hooked;
    }

    /// <summary>Moves the events since the last call into the list, oldest first.</summary>
    public static void Drain(List<(int button, bool pressed)> into)
    {
        into.AddRange(s_events);
        s_events.Clear();
    }

    private static string? Hook()
    {
        if (!OperatingSystem.IsLinux()) return "only tapped on Linux";
        string? path = LoadedLibraryPath("libraylib");
        if (path == null) return "the raylib library is not mapped";
        if (!NativeLibrary.TryLoad(path, out var lib)) return "the raylib library cannot be opened";
        Dictionary<string, ulong> symbols;
        try { symbols = ElfSymbols.Read(path, "GetKeyPressed", "IsMouseButtonPressed", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return "its symbols cannot be read: " + e.Message; }
        if (symbols.Count < 4) return "its symbol table lacks the window callbacks";
        if (!NativeLibrary.TryGetExport(lib, "GetKeyPressed", out var anchor) || !NativeLibrary.TryGetExport(lib, "IsMouseButtonPressed", out var check))
            return "its exports are missing";
        ulong bias = (ulong)anchor - symbols["GetKeyPressed"];
        // A second export must sit where the table says, or the table is not this library's.
        if (bias + symbols["IsMouseButtonPressed"] != (ulong)check) return "its symbol table does not match the loaded library";

        var current = (delegate* unmanaged<IntPtr>)(IntPtr)(long)(bias + symbols["glfwGetCurrentContext"]);
        var setCallback = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)(IntPtr)(long)(bias + symbols["glfwSetMouseButtonCallback"]);
        IntPtr window = current();
        if (window == IntPtr.Zero) return "no window context is current";
        delegate* unmanaged<IntPtr, int, int, int, void> ours = &OnButton;
        s_previous = (delegate* unmanaged<IntPtr, int, int, int, void>)setCallback(window, (IntPtr)ours);
        Hooked = true;
        return null;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Bounded: a frame never holds more than a few hundred events.
        if (s_events.Count < 256) s_events.Add((button, action != 0));
        if (s_previous != null) s_previous(window, button, action, mods);
    }

    /// <summary>The file of a mapped library whose name starts as given, from the process's memory map.</summary>
    private static string? LoadedLibraryPath(string name)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0) continue;
                var file = line.Substring(slash);
                if (Path.GetFileName(file).StartsWith(name, StringComparison.Ordinal)) return file;
            }
        }
        catch (IOException) { }
        return null;
    }
}

/// <summary>Reads named function symbols from an ELF64 file's full symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymTabType = 2;
    private const int FunctionType = 2;

    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var data = File.ReadAllBytes(path);
        if (data.Length < 64 || data[0] != 0x7f || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F' || data[4] != 2)
            throw new InvalidDataException("not a 64-bit ELF file");
        ulong shoff = U64(data, 0x28);
        int shentsize = U16(data, 0x3A), shnum = U16(data, 0x3C);
        if (shentsize < 64 || shoff + (ulong)(shnum * shentsize) > (ulong)data.Length) throw new InvalidDataException("bad section table");
        for (int s = 0; s < shnum; s++)
        {
            int sh = (int)shoff + s * shentsize;
            if (U32(data, sh + 4) != SymTabType) continue;
            ulong offset = U64(data, sh + 0x18), size = U64(data, sh + 0x20), entsize = U64(data, sh + 0x38);
            int link = (int)U32(data, sh + 0x28);
            if (entsize < 24 || link >= shnum || offset + size > (ulong)data.Length) throw new InvalidDataException("bad symbol table");
            int str = (int)shoff + link * shentsize;
            ulong strOffset = U64(data, str + 0x18), strSize = U64(data, str + 0x20);
            if (strOffset + strSize > (ulong)data.Length) throw new InvalidDataException("bad string table");
            for (ulong e = offset; e + entsize <= offset + size; e += entsize)
            {
                int i = (int)e;
                if ((data[i + 4] & 0xf) != FunctionType) continue;
                uint nameAt = U32(data, i);
                if (nameAt >= strSize) continue;
                int start = (int)(strOffset + nameAt), end = start;
                while (end < (int)(strOffset + strSize) && data[end] != 0) end++;
                var name = System.Text.Encoding.ASCII.GetString(data, start, end - start);
                if (wanted.Contains(name)) found[name] = U64(data, i + 8);
            }
        }
        return found;
    }

    private static ushort U16(byte[] d, int at) => BitConverter.ToUInt16(d, at);
    private static uint U32(byte[] d, int at) => BitConverter.ToUInt32(d, at);
    private static ulong U64(byte[] d, int at) => BitConverter.ToUInt64(d, at);
}
