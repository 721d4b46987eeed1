using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brickfort.Platform;

/// <summary>What a path names, found without opening it (opening a FIFO blocks until someone writes).</summary>
internal enum FileKindType { Missing, Regular, Directory, Link, Other }

internal readonly record struct FileKind(FileKindType Type, long Size, string Description, UnixFileMode Permissions = UnixFileMode.None)
{
    public bool IsMissing => Type == FileKindType.Missing;
    public bool IsRegular => Type == FileKindType.Regular;
    public bool IsLink => Type == FileKindType.Link;

    /// <summary>
    /// Looks at <paramref name="path"/> itself: a symbolic link is reported as one, never followed, as
    /// every file of the data folder is opened. <paramref name="followLinks"/> looks through it instead
    /// (a path the user named).
    /// </summary>
    public static FileKind Of(string path, bool followLinks = false)
    {
        if (!OperatingSystem.IsWindows())
        {
            int r;
            NativeFileStatus st;
            try { r = followLinks ? NativeStat(path, out st) : NativeLStat(path, out st); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return Managed(path, followLinks); }
            if (r == 0) return FromMode(st.Mode, st.Size);
            // no such file, or a link pointing nowhere (when following): nothing to read either way
            if (!File.Exists(path) && !Directory.Exists(path) && (followLinks || new FileInfo(path).LinkTarget == null))
                return new FileKind(FileKindType.Missing, 0, "missing");
        }
        return Managed(path, followLinks);
    }

    /// <summary>What an open handle is: the check after an open, which no swap of the name can fool.</summary>
    public static FileKind Of(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                if (NativeFStat(handle, out var st) == 0) return FromMode(st.Mode, st.Size);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return new FileKind(FileKindType.Regular, RandomAccess.GetLength(handle), "a file");
    }

    static FileKind FromMode(int mode, long size)
    {
        // read, write and execute for owner, group and others; the set-id and sticky bits are no file's of ours
        var permissions = (UnixFileMode)(mode & 0x1FF);
        return (mode & S_IFMT) switch
        {
            S_IFREG => new FileKind(FileKindType.Regular, size, "a file", permissions),
            S_IFDIR => new FileKind(FileKindType.Directory, 0, "a directory", permissions),
            S_IFLNK => new FileKind(FileKindType.Link, 0, "a symbolic link", permissions),
            S_IFIFO => new FileKind(FileKindType.Other, 0, "a FIFO", permissions),
            S_IFCHR => new FileKind(FileKindType.Other, 0, "a character device", permissions),
            S_IFBLK => new FileKind(FileKindType.Other, 0, "a block device", permissions),
            S_IFSOCK => new FileKind(FileKindType.Other, 0, "a socket", permissions),
            _ => new FileKind(FileKindType.Other, 0, "not a regular file", permissions),
        };
    }

    // Windows has no FIFOs or devices among files; what is there is a file, a folder or a link (a
    // symbolic link or a junction, both reparse points)
    static FileKind Managed(string path, bool followLinks)
    {
        FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return new FileKind(FileKindType.Link, 0, "a symbolic link");
        if (info is DirectoryInfo) return new FileKind(FileKindType.Directory, 0, "a directory");
        var file = (FileInfo)info;
        if (!file.Exists) return new FileKind(FileKindType.Missing, 0, "missing");
        return new FileKind(FileKindType.Regular, file.Length, "a file");
    }

    /// <summary>True when something is at <paramref name="path"/> itself, a dangling link included.</summary>
    public static bool Exists(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    // the file-type bits of st_mode; the same numbers on every Unix
    const int S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000, S_IFREG = 0x8000, S_IFLNK = 0xA000, S_IFSOCK = 0xC000;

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

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    static extern int NativeLStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out NativeFileStatus status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
    static extern int NativeFStat(SafeFileHandle fd, out NativeFileStatus status);
}
