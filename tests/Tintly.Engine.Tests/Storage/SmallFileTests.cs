/*
 * Sets SmallFile's read, atomic write and append against the things HostilePath.Make can put at a
 * path. Each test works in one temporary folder, while a second folder holds the target that links
 * lead to. After a write or an append the target must still hold its first bytes, which shows that
 * nothing was written through a link. Calls that might block on a FIFO run inside
 * HostilePath.Within, so a hang becomes a failed test.
 */
using System.Text;

namespace Tintly.Engine.Tests.Storage;

/// <summary>
/// Reads and writes at paths where another program may have put anything: only a regular file is read, and
/// only as far as the cap; a write or an append never goes through what stands at the path.
/// </summary>
public sealed class SmallFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tintly-small-").FullName;
    readonly string outside = Directory.CreateTempSubdirectory("tintly-outside-").FullName;
    static readonly byte[] Theirs = Encoding.ASCII.GetBytes("root:x:0:0:root:/root:/bin/bash\n");

    /// <summary>
    /// Runs before each test case, after the field initializers have made the folders, so that
    /// links to the target have something to reach.
    /// </summary>
    public SmallFileTests() => File.WriteAllBytes(Target, Theirs);

    public void Dispose()
    {
        // A recursive delete removes links themselves and does not follow them, so the target goes
        // only with its own folder.
        Directory.Delete(dir, true);
        Directory.Delete(outside, true);
    }

    string Target => Path.Combine(outside, "passwd");

    string Make(string name, string kind) => HostilePath.Make(Path.Combine(dir, name), kind, Target);

    [Theory]
    [InlineData("fifo", SmallFileOutcome.NotRegular, "a FIFO")]
    [InlineData("zero", SmallFileOutcome.NotRegular, "a character device")]
    [InlineData("folder", SmallFileOutcome.NotRegular, "a folder")]
    [InlineData("loop", SmallFileOutcome.Failed, "")]
    [InlineData("dangling", SmallFileOutcome.Missing, "")]
    [InlineData("outside", SmallFileOutcome.Read, "")] // a link to a regular file is read as that file
    public void Only_a_regular_file_is_read_and_nothing_else_is_waited_on(string kind, SmallFileOutcome outcome, string named)
    {
        var path = Make("thing", kind);
        var read = HostilePath.Within(path, () => SmallFile.Read(path, 1 << 20));
        Assert.Equal(outcome, read.Outcome);
        // Rows with an empty text hold for any problem text, so they really check the outcome
        // alone.
        Assert.Contains(named, read.Problem);
        Assert.Equal(outcome == SmallFileOutcome.Read ? Theirs : null, read.Bytes);
        // ReadText reduces all outcomes other than Read to null, so a caller that needs the reason
        // has to use Read.
        Assert.Equal(outcome == SmallFileOutcome.Read ? Encoding.ASCII.GetString(Theirs) : null, SmallFile.ReadText(path, 1 << 20));
    }

    /// <summary>
    /// The cap is inclusive: 100 bytes pass a cap of 100 and 101 do not, and a cap of 0 still
    /// accepts an empty file.
    /// </summary>
    [Theory]
    [InlineData(100, 100, SmallFileOutcome.Read)]
    [InlineData(100, 101, SmallFileOutcome.TooLarge)]
    [InlineData(0, 0, SmallFileOutcome.Read)]
    [InlineData(0, 1, SmallFileOutcome.TooLarge)]
    [InlineData(40_000_000, 20_000_001, SmallFileOutcome.Read)] // past the first buffer a read grows
    public void The_cap_counts_the_bytes_read(int cap, int size, SmallFileOutcome outcome)
    {
        var path = Path.Combine(dir, "file");
        // The bytes repeat only after 256 positions, so a piece that is shifted or lost while the
        // buffer grows would usually show.
        var bytes = Enumerable.Range(0, size).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, bytes);
        var read = SmallFile.Read(path, cap);
        Assert.Equal(outcome, read.Outcome);
        if (outcome == SmallFileOutcome.Read) Assert.Equal(bytes, read.Bytes);
        else Assert.Null(read.Bytes);
    }

    [Fact]
    public void A_file_that_reports_no_size_is_read_for_what_it_holds_up_to_the_cap()
    {
        // a kernel file: a regular file of size 0 that holds lines
        Assert.Equal(0, new FileInfo("/proc/self/status").Length);
        var whole = SmallFile.Read("/proc/self/status", 1 << 20);
        Assert.Equal(SmallFileOutcome.Read, whole.Outcome);
        Assert.StartsWith("Name:", whole.Text);
        // The cap has to be applied to the bytes that arrive, because the reported size of 0 would
        // pass it.
        Assert.Equal(SmallFileOutcome.TooLarge, SmallFile.Read("/proc/self/status", 16).Outcome);
    }

    [Theory]
    [InlineData("outside")]
    [InlineData("hard link")]
    [InlineData("fifo")]
    [InlineData("zero")]
    [InlineData("dangling")]
    [InlineData("loop")]
    [InlineData("regular")]
    public void A_write_puts_a_new_regular_file_in_place_of_whatever_stood_there(string kind)
    {
        var path = Make("state.json", kind);
        // and a link planted at the name of the write's own temporary file
        File.CreateSymbolicLink(path + SmallFile.TempMarker + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId, Target);

        SmallFile.WriteAtomic(path, "new"u8);

        Assert.True(SmallFile.IsLoneRegularFile(path));
        Assert.Equal("new", File.ReadAllText(path));
        // For the hard link this is the telling check: writing in place, without following any
        // link, would still change the target.
        Assert.Equal(Theirs, File.ReadAllBytes(Target));
        // A single entry is left, so both the temporary file and the link planted at its name are
        // gone.
        Assert.Equal([path], Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void A_write_told_not_to_overwrite_leaves_what_is_there()
    {
        var path = Make("picture.png", "outside");
        Assert.ThrowsAny<IOException>(() => SmallFile.WriteAtomic(path, "new"u8, overwrite: false));
        // The link itself must survive the refused write, not just the file it leads to.
        Assert.Equal(Target, new FileInfo(path).LinkTarget);
        Assert.Equal(Theirs, File.ReadAllBytes(Target));
        Assert.Equal([path], Directory.GetFileSystemEntries(dir));
    }

    /// <summary>
    /// Here replaced is what OpenAppend must report: false only when a regular file with no other
    /// name was there to be continued.
    /// </summary>
    [Theory]
    [InlineData("regular", false)]
    [InlineData("outside", true)]
    [InlineData("hard link", true)]
    [InlineData("fifo", true)]
    [InlineData("fifo being read", true)]
    [InlineData("zero", true)]
    [InlineData("dangling", true)]
    [InlineData("loop", true)]
    public void An_append_goes_only_to_a_regular_file_of_its_own(string kind, bool replaced)
    {
        // Make does not know the kind with a reader, so it is made as a plain FIFO and the reader
        // is added afterwards.
        var path = Make("tintly.log", kind == "fifo being read" ? "fifo" : kind);
        // a reader at the FIFO's other end, so that opening it for writing would succeed
        int reader = kind == "fifo being read" ? HostilePath.OpenOtherEnd(path, forWriting: false) : -1;
        try
        {
            var wasReplaced = HostilePath.Within(path, () =>
            {
                using var s = SmallFile.OpenAppend(path, out bool r);
                s.Write("line\n"u8);
                return r;
            });
            Assert.Equal(replaced, wasReplaced);
        }
        finally { if (reader >= 0) HostilePath.Close(reader); }
        Assert.True(SmallFile.IsLoneRegularFile(path));
        // The regular file was made holding "kept" and a line break, so its old text comes first;
        // in the other cases the new line stands alone.
        Assert.Equal(kind == "regular" ? "kept\nline\n" : "line\n", File.ReadAllText(path));
        Assert.Equal(Theirs, File.ReadAllBytes(Target));
    }

    [Fact]
    public void An_append_into_a_folder_is_an_io_error_and_the_folder_stays()
    {
        var path = Make("tintly.log", "folder");
        // Unlike the other kinds, a folder is not replaced, because that could cost whatever it
        // holds.
        Assert.ThrowsAny<IOException>(() => SmallFile.OpenAppend(path, out _));
        Assert.True(Directory.Exists(path));
    }
}
