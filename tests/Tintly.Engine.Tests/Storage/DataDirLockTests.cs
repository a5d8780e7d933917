/*
 * Checks the lock that lets one app use a data folder and the Unix socket, the doorbell, through
 * which a later start reaches the app already running. The lock tests tell three answers of
 * TryTake apart: a held lock, null when the folder is already held, and an object with Held false
 * and a Problem when the lock file itself is unusable. The doorbell tests start Listen on the
 * folder, then call Ring or Hand, or write raw bytes to the socket to send what those would not.
 * Rings are counted with a semaphore and handed files gathered in a locked list, so callbacks may
 * come from another thread.
 */
using System.Net.Sockets;
using System.Text;

namespace Tintly.Engine.Tests.Storage;

public sealed class DataDirLockTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees a lock or socket left by
    /// another.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("tintly-lock-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void One_app_holds_a_data_folder_until_it_lets_go()
    {
        var first = DataDirLock.TryTake(dir);
        Assert.True(first is { Held: true, Problem: null });
        // Null is kept for a folder that is already held; trouble with the lock file gives an
        // object instead, as the next test requires.
        Assert.Null(DataDirLock.TryTake(dir));
        // The folder must be free as soon as Dispose returns, since the next take follows at once
        // with no retry.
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
        // This file lies beside the test folder, not in it, so Dispose does not remove it and the
        // finally below has to.
        var outside = Path.Combine(Path.GetTempPath(), "tintly-lock-target-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "theirs");
        try
        {
            var file = HostilePath.Make(Path.Combine(dir, DataDirLock.FileName), kind, outside);
            // Opening a FIFO can block until its other end is opened, so the call runs under a
            // guard that fails the test instead of hanging the run.
            using var taken = HostilePath.Within(file, () => DataDirLock.TryTake(dir));
            Assert.NotNull(taken);
            Assert.False(taken.Held);
            Assert.Contains(file, taken.Problem);
            Assert.Contains(says, taken.Problem);
            Assert.Equal("theirs", File.ReadAllText(outside));
            // The dangling link leads to this name, so a lock that created its file through the
            // link would leave it here.
            Assert.False(File.Exists(outside + ".gone"));
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void A_second_start_rings_the_first_and_only_the_one_word_rings()
    {
        // Each ring releases the semaphore once, so the number of waits that succeed is the number
        // of rings heard.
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
                // For the empty string no bytes are sent, and the listener only sees the
                // connection close when the socket is disposed.
                s.Send(Encoding.ASCII.GetBytes(words));
            }
            Assert.True(InstanceDoorbell.Ring(dir));
            Assert.True(rung.Wait(TimeSpan.FromSeconds(10)));
            // Exactly one ring is expected from three connections; the short extra wait catches a
            // late release caused by "hello" or by the silent caller.
            Assert.False(rung.Wait(TimeSpan.FromMilliseconds(300)));
        }
        // Disposing the listener must remove the socket file, and a ring with nobody listening
        // returns false rather than throwing.
        Assert.False(File.Exists(Path.Combine(dir, InstanceDoorbell.FileName)));
        Assert.False(InstanceDoorbell.Ring(dir));
    }

    /// <summary>
    /// Builds a message as the word "files", a 4-byte count, then a 4-byte length and the bytes of
    /// each path. One path "a.png" gives 5 + 4 + 4 + 5 = 18 bytes. The count is passed separately
    /// from the paths so that a case can claim a number that does not match what follows.
    /// </summary>
    static byte[] FilesMessage(uint count, params byte[][] paths)
    {
        var m = new List<byte>(Encoding.ASCII.GetBytes("files"));
        m.AddRange(BitConverter.GetBytes(count));
        foreach (var p in paths) { m.AddRange(BitConverter.GetBytes((uint)p.Length)); m.AddRange(p); }
        return m.ToArray();
    }

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// The texts are also the keys of the switch in the test below, which throws on one it does not
    /// know. Sending 21 paths expects 0, not 20: the whole message is refused rather than cut to
    /// the limit.
    /// </summary>
    public static TheoryData<string, int> HandedCases() => new()
    {
        // what a caller sends → how many paths the open app takes
        { "a picture", 1 },
        { "a relative path", 0 },
        { "a folder", 0 },
        { "a FIFO", 0 },
        { "a missing file", 0 },
        { "a NUL inside", 0 },
        { "bytes that are no UTF-8", 0 },
        { "a link to a picture", 1 },
        { "more paths than said", 1 },
        { "a length past any path", 0 },
        { "more than 20 paths", 0 },
    };

    [Theory]
    [MemberData(nameof(HandedCases))]
    public void Handed_files_are_taken_only_as_absolute_paths_of_regular_files(string sent, int taken)
    {
        var picture = Path.Combine(dir, "a.png");
        File.WriteAllBytes(picture, [1, 2, 3]);
        Directory.CreateDirectory(Path.Combine(dir, "folder"));
        var fifo = Path.Combine(dir, "fifo");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [fifo])!)
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        File.CreateSymbolicLink(Path.Combine(dir, "link.png"), picture);
        // Several cases come close to a valid message so that just one check can refuse them. The
        // NUL case begins with the path of a real picture, which a reader stopping at the NUL
        // would accept. The bytes that are no UTF-8 start with a slash, so they look absolute. The
        // oversized length announces 1,073,741,824 bytes and sends none, so the answer must not
        // wait for them.
        byte[] message = sent switch
        {
            "a picture" => FilesMessage(1, Utf8(picture)),
            "a relative path" => FilesMessage(1, Utf8("a.png")),
            "a folder" => FilesMessage(1, Utf8(Path.Combine(dir, "folder"))),
            "a FIFO" => FilesMessage(1, Utf8(fifo)),
            "a missing file" => FilesMessage(1, Utf8(Path.Combine(dir, "gone.png"))),
            "a NUL inside" => FilesMessage(1, Utf8(picture + "\0x")),
            "bytes that are no UTF-8" => FilesMessage(1, [(byte)'/', 0xff, 0xfe]),
            "a link to a picture" => FilesMessage(1, Utf8(Path.Combine(dir, "link.png"))),
            "more paths than said" => FilesMessage(1, Utf8(picture), Utf8(picture)),
            "a length past any path" => [.. Encoding.ASCII.GetBytes("files"), .. BitConverter.GetBytes(1u), .. BitConverter.GetBytes(1u << 30)],
            "more than 20 paths" => FilesMessage(21, Enumerable.Repeat(Utf8(picture), 21).ToArray()),
            _ => throw new ArgumentException(sent),
        };
        var got = new List<IReadOnlyList<string>>();
        using var rung = new SemaphoreSlim(0);
        using (InstanceDoorbell.Listen(dir, () => rung.Release(), files => { lock (got) got.Add(files); })!)
        {
            // The timeout turns a missing answer into a failure after ten seconds instead of an
            // endless wait.
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { ReceiveTimeout = 10_000 };
            s.Connect(new UnixDomainSocketEndPoint(Path.Combine(dir, InstanceDoorbell.FileName)));
            s.Send(message);
            var answer = new byte[1];
            // The reply is a single byte holding the number of paths taken.
            Assert.Equal(1, s.Receive(answer));
            Assert.Equal(taken, answer[0]);
            // the window comes to the front either way
            Assert.True(rung.Wait(TimeSpan.FromSeconds(10)));
        }
        // When nothing is taken the files callback is not called at all, not even with an empty
        // list. A link is handed on under its own path, not the one it leads to.
        lock (got)
            if (taken == 0) Assert.Empty(got);
            else Assert.Equal([sent == "a link to a picture" ? Path.Combine(dir, "link.png") : picture], Assert.Single(got));
    }

    [Fact]
    public void The_sender_hands_over_regular_files_as_absolute_paths_and_hears_how_many_were_taken()
    {
        var picture = Path.Combine(dir, "our house.png");
        File.WriteAllBytes(picture, [1, 2, 3]);
        Directory.CreateDirectory(Path.Combine(dir, "folder"));
        var got = new List<IReadOnlyList<string>>();
        // With no app listening the answer is -1, which keeps it apart from 0, an app that
        // answered but took nothing.
        Assert.Equal(-1, InstanceDoorbell.Hand(dir, [picture]));
        using (InstanceDoorbell.Listen(dir, () => { }, files => { lock (got) got.Add(files); })!)
        {
            // The current directory belongs to the whole process, so it is put back even when the
            // assertion fails. It is changed to show that the sender resolves relative names
            // before sending.
            var before = Environment.CurrentDirectory;
            Environment.CurrentDirectory = dir;
            try { Assert.Equal(1, InstanceDoorbell.Hand(dir, ["our house.png", "folder", "missing.png"])); }
            finally { Environment.CurrentDirectory = before; }
        }
        // without a taker for files the app still answers, taking none
        using (InstanceDoorbell.Listen(dir, () => { })!) Assert.Equal(0, InstanceDoorbell.Hand(dir, [picture]));
        // One call with one absolute path: the folder and the missing name were dropped, and the
        // two other hand-overs added nothing.
        lock (got) Assert.Equal([picture], Assert.Single(got));
    }
}
