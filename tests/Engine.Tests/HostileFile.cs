using System.Runtime.InteropServices;

namespace Engine.Tests;

/// <summary>The kinds of file a hostile data folder may hold where a plain file of the user's own is expected.</summary>
public enum HostileKind { Pipe, Device, Socket, HardLink, OtherUsers }

/// <summary>Plants a named pipe, a device, a socket, a second name of an outside file or another user's file at a path.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public static class HostileFile
{
    /// <summary>The owner given to another user's file.</summary>
    public const int OtherUid = 54321;
    /// <summary>What the outside file of a hard link, and another user's file, hold.</summary>
    public const string OutsideText = "{\"the other file\":true}\n";

    public static bool IsRoot => Native.GetEffectiveUserId() == 0;

    /// <summary>A device and another user's file can be made by root only.</summary>
    public static bool CanMake(HostileKind kind) => kind is not (HostileKind.Device or HostileKind.OtherUsers) || IsRoot;

    /// <summary>Every kind this user can make here, as test cases.</summary>
    public static Xunit.TheoryData<HostileKind> Makeable()
    {
        var data = new Xunit.TheoryData<HostileKind>();
        foreach (var k in Enum.GetValues<HostileKind>()) if (CanMake(k)) data.Add(k);
        return data;
    }

    /// <summary>The words of the refusal line for the kind.</summary>
    public static string Reason(HostileKind kind) => kind switch
    {
        HostileKind.Pipe => "is a named pipe",
        HostileKind.Device => "is a device",
        HostileKind.Socket => "is a socket",
        HostileKind.HardLink => "is a hard link (2 names)",
        _ => $"is another user's file (uid {OtherUid})",
    };

    /// <summary>Plants the kind at the path; a hard link's other name is <paramref name="outside"/>, which it writes.</summary>
    public static void Make(string path, HostileKind kind, string outside)
    {
        switch (kind)
        {
            case HostileKind.Pipe:
                Check(Native.MakeFifo(path, 0x180), "mkfifo");
                break;
            case HostileKind.Device:
                // The null device's numbers (1, 3).
                Check(Native.MakeNode(path, 0x2000 | 0x180, (1UL << 8) | 3), "mknod");
                break;
            case HostileKind.Socket:
                // Made as a node: a socket bound here would take its file away when closed.
                Check(Native.MakeNode(path, 0xC000 | 0x180, 0), "mknod");
                break;
            case HostileKind.HardLink:
                File.WriteAllText(outside, OutsideText);
                Check(Native.Link(outside, path), "link");
                break;
            case HostileKind.OtherUsers:
                File.WriteAllText(path, OutsideText);
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.GroupWrite
                    | UnixFileMode.OtherRead | UnixFileMode.OtherWrite);
                Check(Native.Chown(path, OtherUid, OtherUid), "chown");
                break;
        }
    }

    private static void Check(int result, string what)
    {
        if (result != 0) throw new IOException($"{what} failed (error {Marshal.GetLastPInvokeError()})");
    }

    private static class Native
    {
        [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
        public static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

        [DllImport("libc", EntryPoint = "mknod", SetLastError = true)]
        public static extern int MakeNode([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode, ulong device);

        [DllImport("libc", EntryPoint = "link", SetLastError = true)]
        public static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

        [DllImport("libc", EntryPoint = "chown", SetLastError = true)]
        public static extern int Chown([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int uid, int gid);

        [DllImport("libc", EntryPoint = "geteuid")]
        public static extern uint GetEffectiveUserId();
    }
}
