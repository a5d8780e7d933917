using System.Net.Sockets;
using System.Text;

namespace Tintly.Engine.Tests.Storage;

public sealed class DataDirLockTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tintly-lock-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void One_app_holds_a_data_folder_until_it_lets_go()
    {
        var first = DataDirLock.TryTake(dir);
        Assert.True(first is { Held: true, Problem: null });
        Assert.Null(DataDirLock.TryTake(dir));
        first!.Dispose();
        using var second = DataDirLock.TryTake(dir);
        Assert.True(second is { Held: true });
    }

    [Theory]
    [InlineData("loop", "symbolic link")]
    [InlineData("outside", "symbolic link")]
    [InlineData("dangling", "symbolic link")]
    [InlineData("fifo", "a FIFO")]
    [InlineData("folder", "directory")]
    public void A_lock_file_that_is_not_a_file_of_its_own_is_named_as_the_problem_not_taken_for_a_second_app(string kind, string says)
    {
        var outside = Path.Combine(Path.GetTempPath(), "tintly-lock-target-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "theirs");
        try
        {
            var file = HostilePath.Make(Path.Combine(dir, DataDirLock.FileName), kind, outside);
            using var taken = HostilePath.Within(file, () => DataDirLock.TryTake(dir));
            Assert.NotNull(taken);
            Assert.False(taken.Held);
            Assert.Contains(file, taken.Problem);
            Assert.Contains(says, taken.Problem);
            Assert.Equal("theirs", File.ReadAllText(outside));
            Assert.False(File.Exists(outside + ".gone"));
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void A_second_start_rings_the_first_and_only_the_one_word_rings()
    {
        using var rung = new SemaphoreSlim(0);
        var bell = InstanceDoorbell.Listen(dir, () => rung.Release());
        Assert.NotNull(bell);
        using (bell)
        {
            // a caller saying something else, or nothing, is not a ring
            foreach (var words in new[] { "hello", "" })
            {
                using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Connect(new UnixDomainSocketEndPoint(Path.Combine(dir, InstanceDoorbell.FileName)));
                s.Send(Encoding.ASCII.GetBytes(words));
            }
            Assert.True(InstanceDoorbell.Ring(dir));
            Assert.True(rung.Wait(TimeSpan.FromSeconds(10)));
            Assert.False(rung.Wait(TimeSpan.FromMilliseconds(300)));
        }
        Assert.False(File.Exists(Path.Combine(dir, InstanceDoorbell.FileName)));
        Assert.False(InstanceDoorbell.Ring(dir));
    }
}
