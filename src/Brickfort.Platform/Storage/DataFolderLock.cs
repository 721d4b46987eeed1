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
/// exclusive OS lock on instance.lock for as long as its process lives, and a second one is refused.
/// The OS drops the lock with the process, a kill -9 included, so a stale lock never blocks a start.
/// The holder's process id goes to instance.pid beside it: the locked file itself cannot be read by
/// a second instance on every system, and the refusal should say who has the folder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string LockFileName = "instance.lock";
    public const string PidFileName = "instance.pid";

    FileStream? _stream;

    DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/> (which must exist). Throws
    /// <see cref="DataFolderLockedException"/> when another instance holds it and
    /// <see cref="SettingsStoreException"/> when the lock file cannot be made.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        string dir = Path.GetFullPath(folder);
        string lockPath = Path.Combine(dir, LockFileName);
        string pidPath = Path.Combine(dir, PidFileName);
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows
            stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException e) when (e.GetType() == typeof(IOException) && File.Exists(lockPath))
        {
            int? owner = ReadOwner(pidPath);
            string who = owner is int pid ? $"process id {pid.ToString(CultureInfo.InvariantCulture)}" : "process id unknown";
            throw new DataFolderLockedException(dir, owner,
                $"the data folder \"{dir}\" is in use by another running instance of the game ({who}); close it first or pass another data folder");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            throw new SettingsStoreException(dir, $"cannot lock the data folder \"{dir}\": {e.Message}", e);
        }

        try
        {
            File.WriteAllText(pidPath, Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // only the refusal message of a second instance needs it; the lock holds without it
        }
        return new DataFolderLock(dir, stream);
    }

    static int? ReadOwner(string pidPath)
    {
        // the holder writes its id just after it takes the lock; a second instance started in that
        // instant waits a moment for it
        for (int attempt = 0; attempt < 10; attempt++)
        {
            try
            {
                string text = File.ReadAllText(pidPath).Trim();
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
        _stream?.Dispose();
        _stream = null;
    }
}
