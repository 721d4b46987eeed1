using System.Globalization;

namespace Brickfort.Platform;

/// <summary>Another running instance holds the data folder.</summary>
public sealed class DataFolderLockedException(string folder, int? ownerProcessId, string message)
    : SettingsStoreException(folder, message)
{
    /// <summary>The process id of the instance that holds the folder, when it could be read.</summary>
    public int? OwnerProcessId { get; } = ownerProcessId;
}

/// <summary>
/// One game per data folder. Two instances on one folder would each keep their own map and the last
/// writer's whole map would win, throwing the other's progress away; so the first to start holds an
/// exclusive OS lock for as long as its process lives, and a second one is refused. The OS drops the
/// lock with the process, a kill -9 included, so a stale lock never blocks a start.
/// On Unix the lock is on the data folder itself (flock on the folder's own handle), which no one can
/// delete from under a running game, and on instance.lock as well; on Windows instance.lock is held
/// open without delete sharing, so it cannot be deleted while the game runs.
/// The holder's process id goes to instance.pid beside it: the locked file itself cannot be read by
/// a second instance on every system, and the refusal should say who has the folder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string LockFileName = "instance.lock";
    public const string PidFileName = "instance.pid";

    readonly List<IDisposable> _held;

    DataFolderLock(string folder, List<IDisposable> held)
    {
        Folder = folder;
        _held = held;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/> (which must exist). Throws
    /// <see cref="DataFolderLockedException"/> when another instance holds it and
    /// <see cref="SettingsStoreException"/> when the lock file cannot be made. Something other than a
    /// file under the lock's or the pid's name (a link planted there) is moved aside, with an error
    /// line in <paramref name="log"/>.
    /// </summary>
    public static DataFolderLock Acquire(string folder, LogService? log = null)
    {
        string dir = Path.GetFullPath(folder);
        string lockPath = Path.Combine(dir, LockFileName);
        string pidPath = Path.Combine(dir, PidFileName);
        var held = new List<IDisposable>(2);
        try
        {
            var folderHandle = DataFiles.OpenFolder(dir);
            if (folderHandle != null)
            {
                held.Add(folderHandle);
                if (!DataFiles.TryLock(folderHandle)) throw Refusal(dir, pidPath);
            }
            held.Add(LockFile(dir, lockPath, pidPath, log));
        }
        catch
        {
            foreach (var h in held) h.Dispose();
            throw;
        }

        try
        {
            ClearOdd(pidPath, log);
            if (File.Exists(pidPath)) File.Delete(pidPath);
            using var pid = DataFiles.CreateNew(pidPath);
            pid.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // only the refusal message of a second instance needs it; the lock holds without it
        }
        return new DataFolderLock(dir, held);
    }

    static IDisposable LockFile(string dir, string lockPath, string pidPath, LogService? log)
    {
        try
        {
            ClearOdd(lockPath, log);
            if (OperatingSystem.IsWindows())
            {
                // FileShare.None is a sharing lock there: no second open, and no delete while it is held
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            }
            for (int attempt = 0; ; attempt++)
            {
                try
                {
                    var handle = DataFiles.OpenExisting(lockPath, FileAccess.ReadWrite);
                    if (DataFiles.TryLock(handle)) return handle;
                    handle.Dispose();
                    throw Refusal(dir, pidPath);
                }
                catch (FileNotFoundException) when (attempt < 3)
                {
                    try
                    {
                        // made new, never through a link; FileShare.None takes the flock at the open
                        return DataFiles.CreateNew(lockPath, access: FileAccess.ReadWrite);
                    }
                    catch (IOException) when (FileKind.Exists(lockPath) && attempt < 2)
                    {
                        // another instance made it in between: open and try that one
                    }
                }
            }
        }
        catch (IOException e) when (OperatingSystem.IsWindows() && e.GetType() == typeof(IOException) && File.Exists(lockPath))
        {
            throw Refusal(dir, pidPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            throw new SettingsStoreException(dir, $"cannot lock the data folder \"{Quoted.Clip(dir)}\": {Quoted.Message(e.Message, lockPath)}", e);
        }
    }

    /// <summary>A link, folder or device under one of our names is moved aside, never opened.</summary>
    static void ClearOdd(string path, LogService? log)
    {
        var kind = FileKind.Of(path);
        if (kind.IsMissing || kind.IsRegular) return;
        string moved = DataFiles.MoveAside(path);
        log?.Error($"{Path.GetFileName(path)} was {kind.Description}, not a file; moved it to {Path.GetFileName(moved)}");
    }

    static DataFolderLockedException Refusal(string dir, string pidPath)
    {
        int? owner = ReadOwner(pidPath);
        string who = owner is int pid ? $"process id {pid.ToString(CultureInfo.InvariantCulture)}" : "process id unknown";
        return new DataFolderLockedException(dir, owner,
            $"the data folder \"{Quoted.Clip(dir)}\" is in use by another running instance of the game ({who}); close it first or pass another data folder");
    }

    static int? ReadOwner(string pidPath)
    {
        // the holder writes its id just after it takes the lock; a second instance started in that
        // instant waits a moment for it
        for (int attempt = 0; attempt < 10; attempt++)
        {
            try
            {
                string text = System.Text.Encoding.ASCII.GetString(DataFiles.ReadRegular(pidPath, 64)).Trim();
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return pid;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            Thread.Sleep(50);
        }
        return null;
    }

    /// <summary>Gives the folder up (the end of the process does the same).</summary>
    public void Dispose()
    {
        for (int i = _held.Count - 1; i >= 0; i--) _held[i].Dispose();
        _held.Clear();
    }
}
