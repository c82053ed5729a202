/*
 * Checks that a profile lock excludes a second holder until the first is disposed, using a
 * temporary folder of its own.
 */
using Quorrel.Desktop.Options;

namespace Quorrel.Desktop.Tests;

public class ProfileLockTests
{
    [Fact]
    public void A_second_window_on_one_profile_is_refused_until_the_first_has_closed()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorrel-lock-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = ProfileLock.TryAcquire("alice", folder, out var none))
            {
                Assert.NotNull(first);
                Assert.Equal("", none);
                Assert.Null(ProfileLock.TryAcquire("alice", folder, out var problem));
                Assert.StartsWith("the profile 'alice' is already open in another Quorrel window", problem);
            }
            using var again = ProfileLock.TryAcquire("alice", folder, out _);
            Assert.NotNull(again);
        }
        finally
        {
            // The lock declared with using inside the try block is released before this runs, so
            // no open lock is left in the folder.
            Directory.Delete(folder, recursive: true);
        }
    }
}
