using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brickfort.Platform;

/// <summary>Something other than a plain file (a symbolic link, a folder, a FIFO, a device) where the game wants one of its files.</summary>
public sealed class OddFileException(string path, string description)
    : IOException($"\"{Quoted.Clip(path)}\" is {description}, not a file")
{
    public string FilePath { get; } = path;
    /// <summary>"a symbolic link", "a FIFO", ...</summary>
    public string Description { get; } = description;
}

/// <summary>
/// The data folder's files, opened the careful way. Anyone who can write in the folder could plant a
/// link under one of our names, and a game that followed it would read or overwrite a file elsewhere:
/// so an existing file is opened without following a link in its place (O_NOFOLLOW) and without
/// waiting on a FIFO (O_NONBLOCK), and the handle is checked to be a plain file; a new file is made
/// with O_CREAT|O_EXCL, which fails on anything already there, a dangling link included. New files are
/// 0600 and a folder the game makes is 0700: progress is nobody else's business.
/// On Windows links and junctions are found by their reparse point before the open, and new files
/// inherit the folder's access rules (there are no modes to give).
/// </summary>
public static unsafe class DataFiles
{
    /// <summary>rw------- : a file only its owner reads.</summary>
    public const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>rwx------ : a folder only its owner enters.</summary>
    public const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const string TempSuffix = ".tmp";
    public const string AsideSuffix = ".corrupt-";

    /// <summary>Makes the folder (and its missing parents) 0700; one that exists keeps its mode.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, PrivateFolder);
    }

    /// <summary>
    /// Makes a file that must not exist yet, so a link planted under its name fails the create instead
    /// of being followed. Its mode is <paramref name="mode"/> exactly (whatever the umask), 0600 by default.
    /// </summary>
    public static FileStream CreateNew(string path, UnixFileMode? mode = null, FileAccess access = FileAccess.Write)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = access, Share = FileShare.None, BufferSize = 0 };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = mode ?? PrivateFile;
        var stream = new FileStream(path, options);
        // the umask only ever narrows; a mode the user chose for the file it replaces is put back whole
        if (mode is { } m && !OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, m);
        return stream;
    }

    /// <summary>
    /// Opens a file that exists. A link in its place (unless <paramref name="followLinks"/>: a path the
    /// user named), or anything but a plain file, throws <see cref="OddFileException"/>; nothing waits
    /// for a FIFO's writer. A missing file throws <see cref="FileNotFoundException"/>.
    /// </summary>
    public static SafeFileHandle OpenExisting(string path, FileAccess access, bool followLinks = false)
    {
        SafeFileHandle handle;
        if (UnixOpen.Available)
        {
            int flags = (access switch { FileAccess.Read => 0, FileAccess.Write => 1, _ => 2 })
                | UnixOpen.NonBlock | UnixOpen.CloseOnExec | (followLinks ? 0 : UnixOpen.NoFollow);
            handle = UnixOpen.Open(path, flags, out int errno);
            if (handle.IsInvalid)
            {
                handle.Dispose();
                // what is there, looked at again: errno names the failure, the name says what to tell
                var kind = FileKind.Of(path, followLinks);
                if (kind.IsMissing) throw new FileNotFoundException($"\"{Quoted.Clip(path)}\" does not exist", path);
                if (kind.IsLink) throw new OddFileException(path, kind.Description);
                string why = Marshal.GetPInvokeErrorMessage(errno);
                if (errno is UnixOpen.EACCES or UnixOpen.EPERM) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied ({why}).");
                throw new IOException($"{why} : '{path}'");
            }
        }
        else
        {
            // no open(2) of our own here: look first, then open (Windows, or a Unix we have no numbers for)
            var before = FileKind.Of(path, followLinks);
            if (before.IsMissing) throw new FileNotFoundException($"\"{Quoted.Clip(path)}\" does not exist", path);
            if (!before.IsRegular) throw new OddFileException(path, before.Description);
            handle = File.OpenHandle(path, FileMode.Open, access, FileShare.ReadWrite | FileShare.Delete);
        }
        var opened = FileKind.Of(handle);
        if (!opened.IsRegular)
        {
            handle.Dispose();
            throw new OddFileException(path, opened.Description);
        }
        return handle;
    }

    /// <summary>
    /// Reads a plain file of at most <paramref name="maxBytes"/>: a folder, FIFO, device, link (unless
    /// <paramref name="followLinks"/>) or anything bigger is refused before a byte is read.
    /// </summary>
    public static byte[] ReadRegular(string path, long maxBytes, bool followLinks = false)
    {
        using var handle = OpenExisting(path, FileAccess.Read, followLinks);
        long size = RandomAccess.GetLength(handle);
        if (size > maxBytes) throw new FileTooBigException(path, size, maxBytes);
        // the size can change under us: read what is there, but never past the limit
        var bytes = new byte[Math.Min(size, maxBytes) + 1 > int.MaxValue ? int.MaxValue : (int)(Math.Min(size, maxBytes) + 1)];
        int total = 0;
        while (true)
        {
            if (total == bytes.Length)
            {
                if (total > maxBytes) throw new FileTooBigException(path, total, maxBytes);
                Array.Resize(ref bytes, (int)Math.Min(maxBytes + 1, Math.Max(4096, (long)bytes.Length * 2)));
            }
            int n = RandomAccess.Read(handle, bytes.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw new FileTooBigException(path, total, maxBytes);
        Array.Resize(ref bytes, total);
        return bytes;
    }

    /// <summary>
    /// Writes <paramref name="content"/> as the file at <paramref name="path"/> so that a crash at any
    /// moment leaves either the old file or the new one whole: it goes to PATH.tmp (made new, 0600 or the
    /// mode of the file it replaces), reaches the device, and is renamed over PATH. With
    /// <paramref name="backupPath"/> the replaced file stays there. Something other than a plain file
    /// under PATH.tmp or PATH (a link planted during the run) is moved aside, never followed, with an
    /// error line in <paramref name="log"/>. Failures throw (IOException, UnauthorizedAccessException).
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> content, string? backupPath = null, LogService? log = null)
    {
        string tmp = path + TempSuffix;
        // a folder in the way of either name stays a failed write, reported and retried; a link (or a
        // device) is moved aside, so it never gets followed and never blocks the writes
        var leftover = FileKind.Of(tmp);
        if (leftover.IsRegular) File.Delete(tmp);
        else if (!leftover.IsMissing && leftover.Type != FileKindType.Directory) SetAsideLogged(tmp, leftover, log);

        var current = FileKind.Of(path);
        UnixFileMode? mode = null;
        if (current.IsRegular && !OperatingSystem.IsWindows()) mode = current.Permissions;
        else if (!current.IsMissing && !current.IsRegular && current.Type != FileKindType.Directory)
        {
            SetAsideLogged(path, current, log);
            current = FileKind.Of(path);
        }

        try
        {
            using (var file = CreateNew(tmp, mode))
            {
                file.Write(content);
                // onto the device before the rename: otherwise a power cut could leave the new name
                // pointing at a file whose contents never arrived
                file.Flush(flushToDisk: true);
            }
            if (backupPath != null && current.IsRegular)
            {
                // the old file becomes the backup; the file itself never stops existing
                File.Replace(tmp, path, backupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(tmp, path, overwrite: true);
            }
        }
        catch
        {
            try { if (FileKind.Of(tmp).IsRegular) File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }

        void SetAsideLogged(string odd, FileKind kind, LogService? to)
        {
            string moved = MoveAside(odd);
            to?.Error($"{Path.GetFileName(odd)} was {kind.Description}, not a file; moved it to {Path.GetFileName(moved)}");
        }
    }

    /// <summary>
    /// Moves whatever is at <paramref name="path"/> (a link itself, never its target) to
    /// PATH.corrupt-TIMESTAMP, never over something already there; the new path. Throws when it cannot.
    /// </summary>
    public static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + AsideSuffix + stamp;
        for (int n = 1; FileKind.Exists(target); n++)
            target = path + AsideSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        var kind = FileKind.Of(path);
        if (kind.Type == FileKindType.Directory) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>An exclusive lock on an open file or folder, or false when another process holds one (Unix: flock).</summary>
    internal static bool TryLock(SafeFileHandle handle) => UnixOpen.TryLock(handle);

    /// <summary>A handle on a folder itself, for <see cref="TryLock"/>; null where folders cannot be opened so.</summary>
    internal static SafeFileHandle? OpenFolder(string path)
    {
        if (!UnixOpen.Available) return null;
        var handle = UnixOpen.Open(path, UnixOpen.Directory | UnixOpen.CloseOnExec, out _);
        if (!handle.IsInvalid) return handle;
        handle.Dispose();
        return null;
    }

    /// <summary>open(2) and flock(2) from the C library, with the flag numbers of the systems we know.</summary>
    static class UnixOpen
    {
        public const int EPERM = 1, EACCES = 13;
        public static readonly bool Available;
        public static readonly int NoFollow, NonBlock, CloseOnExec, Directory;
        static readonly delegate* unmanaged<byte*, int, int> _open;
        static readonly delegate* unmanaged<int, int, int> _flock;
        const int LOCK_EX = 2, LOCK_NB = 4;

        static UnixOpen()
        {
            string? lib = null;
            if (OperatingSystem.IsLinux())
            {
                lib = "libc.so.6";
                NonBlock = 0x800;
                CloseOnExec = 0x80000;
                // the ARM and POWER ports number these two differently from the rest
                bool armLike = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le;
                NoFollow = armLike ? 0x8000 : 0x20000;
                Directory = armLike ? 0x4000 : 0x10000;
            }
            else if (OperatingSystem.IsMacOS())
            {
                lib = "/usr/lib/libSystem.B.dylib";
                NonBlock = 0x4;
                NoFollow = 0x100;
                CloseOnExec = 0x1000000;
                Directory = 0x100000;
            }
            else if (OperatingSystem.IsFreeBSD())
            {
                lib = "libc.so.7";
                NonBlock = 0x4;
                NoFollow = 0x100;
                CloseOnExec = 0x100000;
                Directory = 0x20000;
            }
            if (lib == null || !NativeLibrary.TryLoad(lib, out var handle)) return;
            // open is variadic only in its mode, which a call without O_CREAT never passes
            if (!NativeLibrary.TryGetExport(handle, "open", out var open) || !NativeLibrary.TryGetExport(handle, "flock", out var flock)) return;
            _open = (delegate* unmanaged<byte*, int, int>)open;
            _flock = (delegate* unmanaged<int, int, int>)flock;
            Available = true;
            // the first call through a fresh pointer has been seen to lose its errno: spend it here
            Open("", 0, out _).Dispose();
        }

        public static SafeFileHandle Open(string path, int flags, out int errno)
        {
            int length = System.Text.Encoding.UTF8.GetByteCount(path);
            byte[] bytes = new byte[length + 1];
            System.Text.Encoding.UTF8.GetBytes(path, bytes);
            int fd;
            fixed (byte* p = bytes)
            {
                Marshal.SetLastSystemError(0);
                fd = _open(p, flags);
                errno = Marshal.GetLastSystemError();
            }
            return new SafeFileHandle(fd, ownsHandle: fd >= 0);
        }

        public static bool TryLock(SafeFileHandle handle)
        {
            if (!Available) return true;
            bool added = false;
            try
            {
                handle.DangerousAddRef(ref added);
                return _flock((int)handle.DangerousGetHandle(), LOCK_EX | LOCK_NB) == 0;
            }
            finally
            {
                if (added) handle.DangerousRelease();
            }
        }
    }
}

/// <summary>A file bigger than its reader takes (a settings file, an input script).</summary>
public sealed class FileTooBigException(string path, long size, long limit)
    : IOException($"\"{Quoted.Clip(path)}\" is {size.ToString(CultureInfo.InvariantCulture)} bytes, more than the {(limit / (1024 * 1024)).ToString(CultureInfo.InvariantCulture)} MB it may be")
{
    public string FilePath { get; } = path;
    public long Size { get; } = size;
}
