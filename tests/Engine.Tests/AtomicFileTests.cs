/*
 * Runs AtomicFile.Write and AtomicFile.SetAside on a real temporary folder and checks both the
 * order of the disk steps and the files left behind. Write takes its disk steps from the object
 * passed to it; the tests pass WatchedSteps, which runs the base steps, records them in Done and
 * can throw at one chosen step. The stream it hands out is wrapped, either to record writing or to
 * run out of room after 100 bytes. FlushToDisk has to get that same wrapper back, because it
 * unwraps it to find the file's path. xUnit makes a new instance for each case, so no case sees
 * another's files.
 */
using System.Text;

namespace Kerbside.Engine.Tests;

/// <summary>
/// The one save that every saved file goes through: the steps in their order, what is on disk at each of them, and
/// what a failure at each leaves behind.
/// </summary>
public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so cases and parallel runs cannot meet in one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kerbside-atomic-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// Sorted because Directory.GetFiles promises no order. In ordinal order a name comes before
    /// its own extensions, so data.txt precedes data.txt.bak.
    /// </summary>
    private string[] Files() => Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    // Saved file before, its backup before, whether the save keeps that backup → the steps, and the backup after.
    [Theory]
    [InlineData(null, null, false, "create data.txt.tmp|write|flush data.txt.tmp holding new|move data.txt.tmp data.txt|flush folder", null)]
    [InlineData("old", null, false, "create data.txt.tmp|write|flush data.txt.tmp holding new|replace data.txt.tmp data.txt keeping data.txt.bak|flush folder", "old")]
    [InlineData("old", "older", false, "create data.txt.tmp|write|flush data.txt.tmp holding new|replace data.txt.tmp data.txt keeping data.txt.bak|flush folder", "old")]
    [InlineData("old", "older", true, "create data.txt.tmp|write|flush data.txt.tmp holding new|overwrite data.txt.tmp data.txt|flush folder", "older")]
    [InlineData(null, "older", true, "create data.txt.tmp|write|flush data.txt.tmp holding new|overwrite data.txt.tmp data.txt|flush folder", "older")]
    public void The_temporary_file_is_flushed_whole_before_it_is_swapped_in_and_the_folder_after(
        string? saved, string? backup, bool keepBackup, string steps, string? backupAfter)
    {
        // A null in the row means the file does not exist at all, which is a different case from
        // an empty one: with no saved file and no backup to keep, the expected swap is a plain
        // move.
        if (saved is not null) File.WriteAllText(PathOf("data.txt"), saved);
        if (backup is not null) File.WriteAllText(PathOf("data.txt.bak"), backup);
        var watched = new WatchedSteps();

        // With "old" saved and "older" as backup, keepBackup false goes through replace, which
        // turns "old" into the backup and loses "older". With keepBackup true the overwrite step
        // leaves "older" alone, and is expected even when there is no saved file.
        AtomicFile.Write(PathOf("data.txt"), file => file.Write(Encoding.UTF8.GetBytes("new")), watched, keepBackup);

        // One exact string compares the whole sequence, so a missing, extra or reordered step
        // fails.
        Assert.Equal(steps, string.Join("|", watched.Done));
        Assert.Equal("new", File.ReadAllText(PathOf("data.txt")));
        // The full folder listing is compared, so a leftover data.txt.tmp fails here too.
        Assert.Equal(backupAfter is null ? ["data.txt"] : ["data.txt", "data.txt.bak"], Files());
        if (backupAfter is not null) Assert.Equal(backupAfter, File.ReadAllText(PathOf("data.txt.bak")));
    }

    /// <summary>
    /// The text only labels the assertion message; the enum value picks the step that throws.
    /// </summary>
    public static TheoryData<string, Fault> Faults => new()
    {
        { "the disk fills while writing", Fault.DiskFull },
        { "the flush fails", Fault.Flush },
        { "the swap fails", Fault.Replace },
        { "the rename over the file fails (a save keeping the backup)", Fault.Overwrite },
        { "the temporary file cannot be made", Fault.Create },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_save_leaves_the_saved_file_and_its_backup_as_they_were_and_no_temporary_file(string name, Fault fault)
    {
        File.WriteAllText(PathOf("data.txt"), "saved");
        File.WriteAllText(PathOf("data.txt.bak"), "before");

        // The 10,000 bytes overrun the 100-byte room, so DiskFull strikes during the write.
        // keepBackup is true only for Overwrite, since that step runs only when the backup is
        // kept; with false, the existing data.txt leads to Replace.
        var ex = Assert.ThrowsAny<IOException>(() =>
            AtomicFile.Write(PathOf("data.txt"), file => file.Write(Encoding.UTF8.GetBytes(new string('x', 10_000))),
                new WatchedSteps { Fails = fault }, keepBackup: fault == Fault.Overwrite));

        // Proves the planned fault came through, not some other IOException: the thrown messages
        // start with the enum name, as in "Flush refused", except for the full disk.
        Assert.Contains(fault == Fault.DiskFull ? "No space left on device" : fault.ToString(), ex.Message);
        Assert.True(Files().SequenceEqual(["data.txt", "data.txt.bak"]), $"{name}: {string.Join(", ", Files())}");
        Assert.Equal(("saved", "before"), (File.ReadAllText(PathOf("data.txt")), File.ReadAllText(PathOf("data.txt.bak"))));
    }

    [Fact]
    public void A_damaged_file_is_set_aside_under_a_name_of_its_own_each_time()
    {
        // One fixed time serves all the calls, so the second call meets a name already taken and
        // has to add "-2".
        var at = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        File.WriteAllText(PathOf("data.txt"), "first");
        Assert.Equal(PathOf("data.txt.corrupt-20260102T030405Z"), AtomicFile.SetAside(PathOf("data.txt"), at, out _));
        File.WriteAllText(PathOf("data.txt"), "second");
        Assert.Equal(PathOf("data.txt.corrupt-20260102T030405Z-2"), AtomicFile.SetAside(PathOf("data.txt"), at, out _));

        // The earlier calls moved data.txt away, so there is nothing to set aside: the result is
        // null with a reason, not an exception.
        Assert.Null(AtomicFile.SetAside(PathOf("data.txt"), at, out string? failure));
        Assert.NotNull(failure);
        Assert.Equal(["data.txt.corrupt-20260102T030405Z", "data.txt.corrupt-20260102T030405Z-2"], Files());
        Assert.Equal("second", File.ReadAllText(PathOf("data.txt.corrupt-20260102T030405Z-2")));
    }

    /// <summary>
    /// None is the default value, so a WatchedSteps made without Fails lets every step through.
    /// </summary>
    public enum Fault { None, Create, DiskFull, Flush, Replace, Overwrite }

    // The real steps, recorded; a flush records what the temporary file then holds on disk, so a swap of a file
    // that was never flushed shows. One step can be made to fail as a full disk would.
    private sealed class WatchedSteps : AtomicFileSteps
    {
        /// <summary>
        /// RecordingStream appends to this same list, which puts "write" in its true place among
        /// the steps.
        /// </summary>
        public List<string> Done { get; } = [];
        public Fault Fails { get; init; }

        public override Stream CreateTemporary(string path)
        {
            if (Fails == Fault.Create) throw new IOException("Create refused");
            Done.Add("create " + Path.GetFileName(path));
            // Shared, so the flush step can read what the file holds while it is still open.
            Stream file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            // FullDiskStream records no "write"; the failure test looks at the files and the
            // message, not at Done.
            return Fails == Fault.DiskFull ? new FullDiskStream(file, room: 100) : new RecordingStream(file, Done);
        }

        public override void FlushToDisk(Stream file)
        {
            if (Fails == Fault.Flush) throw new IOException("Flush refused");
            base.FlushToDisk(file);
            // Both stream types made by CreateTemporary derive from WrappedStream around a
            // FileStream, so the casts hold only for a stream from that method. The text is then
            // read through a second handle, which cannot see bytes still in the FileStream's
            // buffer: an unflushed "new" would be recorded as empty.
            var path = ((FileStream)((WrappedStream)file).Inner).Name;
            Done.Add($"flush {Path.GetFileName(path)} holding {File.ReadAllText(path)}");
        }

        public override void Replace(string temp, string path, string backup)
        {
            if (Fails == Fault.Replace) throw new IOException("Replace refused");
            base.Replace(temp, path, backup);
            // Recorded after the base call, so a swap that throws leaves no entry.
            Done.Add($"replace {Path.GetFileName(temp)} {Path.GetFileName(path)} keeping {Path.GetFileName(backup)}");
        }

        public override void Move(string temp, string path)
        {
            base.Move(temp, path);
            Done.Add($"move {Path.GetFileName(temp)} {Path.GetFileName(path)}");
        }

        public override void Overwrite(string temp, string path)
        {
            if (Fails == Fault.Overwrite) throw new IOException("Overwrite refused");
            base.Overwrite(temp, path);
            Done.Add($"overwrite {Path.GetFileName(temp)} {Path.GetFileName(path)}");
        }

        public override void FlushFolder(string folder)
        {
            base.FlushFolder(folder);
            Done.Add("flush folder");
        }
    }

    /// <summary>
    /// A write-only, forward-only stream over another; reading, seeking and resizing throw.
    /// </summary>
    private class WrappedStream(Stream inner) : Stream
    {
        public Stream Inner { get; } = inner;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => Inner.Length;
        public override long Position { get => Inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => Inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        /// <summary>
        /// Passes on to the span overload, so a derived stream overrides one method and still
        /// catches both kinds of write.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer) => Inner.Write(buffer);

        protected override void Dispose(bool disposing)
        {
            // Disposing the wrapper closes the real file; otherwise its handle would stay open.
            if (disposing) Inner.Dispose();
            base.Dispose(disposing);
        }
    }

    private sealed class RecordingStream(Stream inner, List<string> done) : WrappedStream(inner)
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Joins consecutive writes into one entry, so the number of chunks does not matter.
            // Reading the last entry is possible because CreateTemporary has already added
            // "create".
            if (done[^1] != "write") done.Add("write");
            base.Write(buffer);
        }
    }

    // Takes the first bytes, then fails as a full disk does; what was taken reaches the file.
    private sealed class FullDiskStream(Stream inner, int room) : WrappedStream(inner)
    {
        private int _room = room;

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With room 100 and a 10,000-byte buffer, 100 bytes are written and flushed, the room
            // drops to 0 and the write throws. A buffer that just fits does not throw.
            int take = Math.Min(_room, buffer.Length);
            base.Write(buffer[..take]);
            Inner.Flush();
            _room -= take;
            if (take < buffer.Length) throw new IOException("No space left on device");
        }
    }
}
