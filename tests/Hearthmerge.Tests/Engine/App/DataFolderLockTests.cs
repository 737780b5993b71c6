/*
 * Checks that one holder at a time can lock a data folder, and that folders which cannot be used
 * are reported through a state or a Problem text instead of an exception. Both holders live in the
 * test process, so the lock must also keep out a second one from the same process.
 */
using Hearthmerge.Engine.App;

namespace Hearthmerge.Tests.Engine.App;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_second_holder_is_refused_until_the_first_lets_go_and_the_lock_file_alone_keeps_nobody_out()
    {
        // A lock file from a run that died is just a file: the lock went with that process.
        File.WriteAllText(_folder.File(DataFolderLock.FileName), "");

        var first = DataFolderLock.Acquire(_folder.Path);
        // The refused lock is disposed while the first is still held; the third attempt then
        // succeeds once the first has let go.
        using (var second = DataFolderLock.Acquire(_folder.Path))
        {
            Assert.Equal(DataFolderLockState.Held, first.State);
            Assert.Equal(DataFolderLockState.HeldElsewhere, second.State);
        }
        first.Dispose();

        using var third = DataFolderLock.Acquire(_folder.Path);
        Assert.Equal(DataFolderLockState.Held, third.State);
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_lock_file_reports_why_instead_of_throwing()
    {
        // A plain file sits at the folder's path, so no lock file can be created inside it.
        string notAFolder = _folder.File("data");
        File.WriteAllText(notAFolder, "a file where the data folder should be");

        using var folderLock = DataFolderLock.Acquire(notAFolder);

        Assert.Equal(DataFolderLockState.Unavailable, folderLock.State);
        Assert.False(string.IsNullOrEmpty(folderLock.Problem));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_a_reported_problem_not_a_crash()
    {
        File.WriteAllText(_folder.File("blocked"), "");
        // The parent is a file, so creating this folder must fail. The requested path is still
        // returned, and Problem stays null only when the folder could be made.
        string inside = Path.Combine(_folder.File("blocked"), "Hearthmerge");

        var paths = new AppPaths(inside);

        Assert.Equal(inside, paths.DataFolder);
        Assert.False(string.IsNullOrEmpty(paths.Problem));
        Assert.Null(new AppPaths(_folder.File("fine")).Problem);
    }
}
