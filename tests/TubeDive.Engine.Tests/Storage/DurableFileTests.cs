/*
 * Exercises DurableFile on real files in a temporary directory: whole writes, appends, the log
 * opener, capped reads and moving a file aside. Several write tests go through Run, which maps a
 * Write value to the matching DurableFile calls, so one test body covers more than one way of
 * writing. Many tests plant a link where a write is about to happen, then check that the link's
 * target is unchanged and that the written path is no link. xUnit builds a new instance for each
 * test case, so no case sees another's files.
 */
using System.Text;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Tests.Storage;

public sealed class DurableFileTests : IDisposable
{
    private const string VictimText = "the victim's own bytes\n";

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    public enum Write
    {
        WriteWhole,
        WriteNewThenReplace,
        AppendWhole,
    }

    /// <summary>
    /// What already stands at the temporary path when a write begins. LinkToVictim and DanglingLink
    /// plant the same link and differ only in whether the victim file exists.
    /// </summary>
    public enum Planted
    {
        StaleFile,
        LinkToVictim,
        DanglingLink,
        LinkToFolder,
    }

    /// <summary>
    /// AppendWhole is left out because it keeps the old bytes. The new text is shorter than the
    /// old, so writing in place without truncating would leave a tail after "{}", and the directory
    /// listing would show a leftover temporary file.
    /// </summary>
    [Theory]
    [InlineData(Write.WriteWhole)]
    [InlineData(Write.WriteNewThenReplace)]
    public void A_whole_write_replaces_every_byte_of_the_old_file_and_leaves_no_temporary_file(Write write)
    {
        string path = _dir.File("state.json");
        File.WriteAllText(path, "{\"a much longer old content\":1}");

        Run(write, path, "{}");

        Assert.Equal("{}", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(_dir.Path));
    }

    /// <summary>
    /// Pairs each write with each obstacle, 3 x 4 = 12 cases. A value added to either enum joins by
    /// itself, but needs its own arm in Run or in the switch below.
    /// </summary>
    public static TheoryData<Write, Planted> EveryWriteAndPlant()
    {
        var data = new TheoryData<Write, Planted>();
        foreach (Write write in Enum.GetValues<Write>())
        {
            foreach (Planted planted in Enum.GetValues<Planted>())
            {
                data.Add(write, planted);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryWriteAndPlant))]
    public void What_stands_at_the_temporary_path_is_removed_and_never_written_through(Write write, Planted planted)
    {
        string path = _dir.File("state.json");
        string temp = DurableFile.TempPathFor(path);
        File.WriteAllText(path, "old\n");
        string victim = Path.Combine(_dir.Root, "victim.txt");
        string victimFolder = Path.Combine(_dir.Root, "victim-folder");
        // Made in every case, because the last check lists this folder and listing a missing one
        // throws.
        Directory.CreateDirectory(victimFolder);
        switch (planted)
        {
            case Planted.StaleFile:
                File.WriteAllText(temp, "half a write from a run that was killed, longer than the new one");
                break;
            case Planted.LinkToVictim:
                File.WriteAllText(victim, VictimText);
                File.CreateSymbolicLink(temp, victim);
                break;
            case Planted.DanglingLink:
                File.CreateSymbolicLink(temp, victim);
                break;
            case Planted.LinkToFolder:
                File.CreateSymbolicLink(temp, victimFolder);
                break;
        }

        Run(write, path, "new\n");

        Assert.Equal(write == Write.AppendWhole ? "old\nnew\n" : "new\n", File.ReadAllText(path));
        // ReadAllText follows links, so the content check alone would still pass if the planted
        // link had been moved into place at path.
        Assert.Null(new FileInfo(path).LinkTarget);
        // File.Exists is false for a link to a folder, so the link target is asked for as well.
        Assert.False(File.Exists(temp) || new FileInfo(temp).LinkTarget is not null, "the temporary path is left behind");
        if (planted == Planted.LinkToVictim)
        {
            Assert.Equal(VictimText, File.ReadAllText(victim));
        }
        else
        {
            Assert.False(File.Exists(victim), "the write created the file a dangling link pointed at");
        }

        Assert.Empty(Directory.GetFileSystemEntries(victimFolder));
    }

    [Theory]
    [InlineData(Write.WriteWhole)]
    [InlineData(Write.AppendWhole)]
    public void A_write_that_fails_leaves_the_old_file_as_it_was(Write write)
    {
        string path = _dir.File("state.json");
        File.WriteAllText(path, "old\n");

        // A folder with something in it cannot be removed to make room for the temporary file.
        string temp = DurableFile.TempPathFor(path);
        Directory.CreateDirectory(temp);
        File.WriteAllText(Path.Combine(temp, "inside"), "x");

        // The exact exception type is left open; the requirement is that IsFileSystemFailure
        // recognises it.
        var ex = Assert.ThrowsAny<Exception>(() => Run(write, path, "new\n"));

        Assert.True(DurableFile.IsFileSystemFailure(ex), ex.ToString());
        Assert.Equal("old\n", File.ReadAllText(path));
        // The obstacle must survive too: making room for the temporary file does not extend to
        // deleting a folder's contents.
        Assert.True(File.Exists(Path.Combine(temp, "inside")));
    }

    [Fact]
    public void Appends_add_whole_lines_after_what_the_file_holds_and_start_a_missing_file()
    {
        // The analytics folder is not created here, so the first append has to make both the
        // folder and the file.
        string path = Path.Combine(_dir.Path, "analytics", "events.jsonl");

        DurableFile.AppendWhole(path, "one\n"u8);
        DurableFile.AppendWhole(path, "two\nthree\n"u8);
        DurableFile.AppendWhole(path, "Привет 🐟\n"u8);

        Assert.Equal("one\ntwo\nthree\nПривет 🐟\n", File.ReadAllText(path, Encoding.UTF8));
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!));
    }

    /// <summary>
    /// An append normally carries the old content over, but not through a link: the result is
    /// "line\n" alone, so the victim's text is neither changed nor copied into the new file.
    /// </summary>
    [Fact]
    public void An_append_to_a_link_replaces_the_link_and_leaves_what_it_points_at_alone()
    {
        string path = _dir.File("events.jsonl");
        string victim = Path.Combine(_dir.Root, "victim.txt");
        File.WriteAllText(victim, VictimText);
        File.CreateSymbolicLink(path, victim);

        DurableFile.AppendWhole(path, "line\n"u8);

        Assert.Equal(VictimText, File.ReadAllText(victim));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("line\n", File.ReadAllText(path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_log_opener_adds_to_the_file_and_never_writes_through_a_link(bool linked)
    {
        string path = _dir.File("game.log");
        string victim = Path.Combine(_dir.Root, "victim.txt");
        if (linked)
        {
            File.WriteAllText(victim, VictimText);
            File.CreateSymbolicLink(path, victim);
        }
        else
        {
            File.WriteAllText(path, "earlier\n");
        }

        // Leaving the block closes and flushes the stream, so the reads below see the appended
        // bytes.
        using (var stream = DurableFile.OpenAppend(path))
        {
            stream.Write("later\n"u8);
        }

        Assert.Equal(linked ? "later\n" : "earlier\nlater\n", File.ReadAllText(path));
        Assert.Null(new FileInfo(path).LinkTarget);
        if (linked)
        {
            Assert.Equal(VictimText, File.ReadAllText(victim));
        }
    }

    /// <summary>
    /// Opening for append normally creates a missing file, and through a dangling link that would
    /// create the link's target. The log must get a file of its own at path instead.
    /// </summary>
    [Fact]
    public void The_log_opener_does_not_create_the_file_a_dangling_link_points_at()
    {
        string path = _dir.File("game.log");
        string victim = Path.Combine(_dir.Root, "victim.txt");
        File.CreateSymbolicLink(path, victim);

        using (var stream = DurableFile.OpenAppend(path))
        {
            stream.Write("line\n"u8);
        }

        Assert.False(File.Exists(victim));
        Assert.Equal("line\n", File.ReadAllText(path));
    }

    /// <summary>
    /// The cap is inclusive: with a cap of 16, 16 bytes are read and 17 are refused. A cap of 0
    /// accepts only an empty file.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(4095)]
    [InlineData(4096)]
    [InlineData(10_000)]
    public void A_file_of_exactly_the_cap_is_read_and_one_byte_more_is_too_large(int cap)
    {
        string path = _dir.File("data.bin");
        // The cast keeps the low byte, so i = 37 gives 259 and is stored as 3. Neighbouring bytes
        // differ, so content shifted by a byte would not compare equal.
        byte[] content = Enumerable.Range(0, cap).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, content);

        Assert.Equal(ReadOutcome.Read, DurableFile.TryRead(path, cap, out byte[] bytes));
        Assert.Equal(content, bytes);

        File.WriteAllBytes(path, content.Append((byte)1).ToArray());
        Assert.Equal(ReadOutcome.TooLarge, DurableFile.TryRead(path, cap, out bytes));
        // A refused file yields an empty array, not its first cap bytes.
        Assert.Empty(bytes);
    }

    [Fact]
    public void A_file_that_grows_past_the_cap_after_its_size_was_taken_is_too_large()
    {
        // A cap far above the file's size: the read must not trust the size it saw at opening.
        string path = _dir.File("data.bin");
        File.WriteAllBytes(path, new byte[100]);
        // Shares the file for reading and writing, because TryRead opens it while this stream
        // still holds it.
        using var grower = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        grower.Write(new byte[5000]);
        // Pushes the bytes out of the stream's buffer; the file now holds 100 + 5000 = 5100 bytes
        // against a cap of 4999.
        grower.Flush();

        Assert.Equal(ReadOutcome.TooLarge, DurableFile.TryRead(path, 4999, out byte[] bytes));
        Assert.Empty(bytes);
    }

    /// <summary>
    /// /dev/zero never reaches an end of file, so only the count of bytes read can stop TryRead.
    /// The link itself is no reason for refusal: reads follow links, unlike the writes above.
    /// </summary>
    [Theory]
    [InlineData(4096)]
    [InlineData(1024 * 1024)]
    public void A_link_to_an_endless_device_is_too_large_after_at_most_one_byte_past_the_cap(int cap)
    {
        string path = _dir.File("data.bin");
        File.CreateSymbolicLink(path, "/dev/zero");

        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ReadOutcome outcome = DurableFile.TryRead(path, cap, out byte[] bytes);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(ReadOutcome.TooLarge, outcome);
        Assert.Empty(bytes);

        // Every byte read lands in the buffer, and the buffer never grows past cap + 1: whatever
        // growing it takes stays within a few times the cap.
        Assert.True(allocated < (3L * (cap + 1)) + (64 * 1024), $"{allocated} bytes allocated for a cap of {cap}");
    }

    public enum Absent
    {
        Missing,
        MissingFolder,
        DanglingLink,
        Folder,
        LinkToFolder,
    }

    /// <summary>
    /// A dangling link counts as Missing, since reading follows it to nothing, whereas a folder is
    /// NotAFile both directly and through a link. In each case the out array is empty and not null.
    /// </summary>
    [Theory]
    [InlineData(Absent.Missing, ReadOutcome.Missing)]
    [InlineData(Absent.MissingFolder, ReadOutcome.Missing)]
    [InlineData(Absent.DanglingLink, ReadOutcome.Missing)]
    [InlineData(Absent.Folder, ReadOutcome.NotAFile)]
    [InlineData(Absent.LinkToFolder, ReadOutcome.NotAFile)]
    public void A_path_with_no_file_to_read_says_why(Absent setup, ReadOutcome expected)
    {
        string path = _dir.File("data.bin");
        switch (setup)
        {
            case Absent.MissingFolder:
                path = Path.Combine(_dir.Path, "no-such-folder", "data.bin");
                break;
            case Absent.DanglingLink:
                File.CreateSymbolicLink(path, Path.Combine(_dir.Root, "nothing-here"));
                break;
            case Absent.Folder:
                Directory.CreateDirectory(path);
                break;
            case Absent.LinkToFolder:
                File.CreateSymbolicLink(path, _dir.Root);
                break;
        }

        Assert.Equal(expected, DurableFile.TryRead(path, 1024, out byte[] bytes));
        Assert.Empty(bytes);
    }

    /// <summary>
    /// Each copy gets its own name after ".corrupt-", so a second file set aside cannot overwrite
    /// the first. Success shows as a null failure and as path being free again.
    /// </summary>
    [Fact]
    public void Keeping_a_file_aside_twice_keeps_both_copies_whole()
    {
        string path = _dir.File("state.json");
        File.WriteAllText(path, "first");
        string? first = DurableFile.KeepAside(path, out string? failure);
        Assert.Null(failure);
        File.WriteAllText(path, "second");
        string? second = DurableFile.KeepAside(path, out failure);
        Assert.Null(failure);

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
        Assert.StartsWith(path + ".corrupt-", first);
        Assert.StartsWith(path + ".corrupt-", second);
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second));
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// With a folder given, the file keeps its name and takes the first free suffix: m1.json is in
    /// use, m1.json-1 is a link and counts as in use, so the file lands at m1.json-2.
    /// </summary>
    [Fact]
    public void Keeping_a_file_aside_in_a_folder_never_replaces_what_is_there_nor_follows_a_link()
    {
        string path = _dir.File("m1.json");
        string folder = Path.Combine(_dir.Path, "rejected");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "m1.json"), "kept before");
        string victim = Path.Combine(_dir.Root, "victim.txt");
        File.WriteAllText(victim, VictimText);
        File.CreateSymbolicLink(Path.Combine(folder, "m1.json-1"), victim);
        File.WriteAllText(path, "now");

        string? aside = DurableFile.KeepAside(path, out string? failure, folder);

        Assert.Null(failure);
        Assert.Equal(Path.Combine(folder, "m1.json-2"), aside);
        Assert.Equal("now", File.ReadAllText(aside!));
        Assert.Equal("kept before", File.ReadAllText(Path.Combine(folder, "m1.json")));
        Assert.Equal(VictimText, File.ReadAllText(victim));
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Failure comes back as a null result with a reason in the out parameter, not as an exception.
    /// </summary>
    [Fact]
    public void Keeping_aside_a_file_that_is_not_there_reports_why()
    {
        string? aside = DurableFile.KeepAside(_dir.File("gone.json"), out string? failure);

        Assert.Null(aside);
        Assert.False(string.IsNullOrEmpty(failure));
    }

    /// <summary>
    /// Performs one way of writing on the text, encoded as UTF-8 without a byte order mark.
    /// WriteNewThenReplace takes its temporary path from TempPathFor, the same path the tests plant
    /// obstacles at, and must fill it before Replace can move it over the target.
    /// </summary>
    private static void Run(Write write, string path, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        switch (write)
        {
            case Write.WriteWhole:
                DurableFile.WriteWhole(path, bytes);
                break;
            case Write.WriteNewThenReplace:
                string temp = DurableFile.TempPathFor(path);
                DurableFile.WriteNew(temp, bytes);
                DurableFile.Replace(temp, path);
                break;
            case Write.AppendWhole:
                DurableFile.AppendWhole(path, bytes);
                break;
        }
    }
}
