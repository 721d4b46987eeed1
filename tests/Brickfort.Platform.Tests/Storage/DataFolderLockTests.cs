/*
 * Checks that DataFolderLock lets one holder at a time have a folder, even when both callers sit
 * in the same process, and that disposing the lock frees the folder.
 */
namespace Brickfort.Platform.Tests.Storage;

public class DataFolderLockTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_lock_on_a_folder_is_refused_naming_the_folder_and_the_holder()
    {
        using (var first = DataFolderLock.Acquire(_dir.Path))
        {
            // The first lock must still be held here, and this very process is its holder.
            var e = Assert.Throws<DataFolderLockedException>(() => DataFolderLock.Acquire(_dir.Path));
            Assert.Equal(Environment.ProcessId, e.OwnerProcessId);
            Assert.Contains(_dir.Path, e.Message);
            Assert.Contains($"process id {Environment.ProcessId}", e.Message);
        }
        // given up: the next one gets it, whatever the files left behind say
        using var again = DataFolderLock.Acquire(_dir.Path);
        Assert.Equal(_dir.Path, again.Folder);
    }
}
