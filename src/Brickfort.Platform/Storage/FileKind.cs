using System.Runtime.InteropServices;

namespace Brickfort.Platform;

/// <summary>What a path names, found without opening it (opening a FIFO blocks until someone writes).</summary>
internal enum FileKindType { Missing, Regular, Directory, Other }

internal readonly record struct FileKind(FileKindType Type, long Size, string Description)
{
    public bool IsMissing => Type == FileKindType.Missing;
    public bool IsRegular => Type == FileKindType.Regular;

    /// <summary>Looks at <paramref name="path"/>, following symbolic links, as the open would.</summary>
    public static FileKind Of(string path)
    {
        if (!OperatingSystem.IsWindows() && TryStat(path, out int mode, out long size, out bool missing))
        {
            if (missing) return new FileKind(FileKindType.Missing, 0, "missing");
            return (mode & S_IFMT) switch
            {
                S_IFREG => new FileKind(FileKindType.Regular, size, "a file"),
                S_IFDIR => new FileKind(FileKindType.Directory, 0, "a directory"),
                S_IFIFO => new FileKind(FileKindType.Other, 0, "a FIFO"),
                S_IFCHR => new FileKind(FileKindType.Other, 0, "a character device"),
                S_IFBLK => new FileKind(FileKindType.Other, 0, "a block device"),
                S_IFSOCK => new FileKind(FileKindType.Other, 0, "a socket"),
                _ => new FileKind(FileKindType.Other, 0, "not a regular file"),
            };
        }
        // Windows has no FIFOs or devices among files; what is there is a file or a folder
        if (Directory.Exists(path)) return new FileKind(FileKindType.Directory, 0, "a directory");
        var info = new FileInfo(path);
        if (!info.Exists) return new FileKind(FileKindType.Missing, 0, "missing");
        return new FileKind(FileKindType.Regular, info.Length, "a file");
    }

    /// <summary>True when something is at <paramref name="path"/> itself, a dangling link included.</summary>
    public static bool Exists(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    // the file-type bits of st_mode; the same numbers on every Unix
    const int S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000, S_IFREG = 0x8000, S_IFSOCK = 0xC000;

    // .NET itself stats files through this shim; its FileStatus begins with Flags, Mode, Uid, Gid,
    // Size on every platform and has only grown at its end, so the tail is room to spare
    [StructLayout(LayoutKind.Sequential)]
    struct NativeFileStatus
    {
        public int Flags;
        public int Mode;
        public uint Uid;
        public uint Gid;
        public long Size;
        public long T0, T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16, T17, T18, T19;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out NativeFileStatus status);

    static bool TryStat(string path, out int mode, out long size, out bool missing)
    {
        mode = 0;
        size = 0;
        missing = false;
        try
        {
            if (NativeStat(path, out var st) == 0)
            {
                mode = st.Mode;
                size = st.Size;
                return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        // no such file, or a link pointing nowhere: nothing to read either way
        missing = !File.Exists(path) && !Directory.Exists(path);
        if (missing) return true;
        return false;
    }
}
