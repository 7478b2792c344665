using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The real disk, except that while <see cref="Full"/> is on every save runs out of space as a full disk does: the
/// temporary file is made and takes a few bytes, then writing fails with "No space left on device". While
/// <see cref="ReadOnly"/> is on, no file can be made at all, as in a folder the player may not write (a test running
/// as root could write a read-only folder regardless).
/// </summary>
internal sealed class FullDisk : AtomicFileSteps
{
    public bool Full { get; set; }

    public bool ReadOnly { get; set; }

    /// <summary>Saves that ran out of space.</summary>
    public int Refused { get; private set; }

    public override Stream CreateTemporary(string path)
    {
        if (ReadOnly)
        {
            Refused++;
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }
        Stream file = base.CreateTemporary(path);
        return Full ? new NoRoom(file, this) : file;
    }

    private sealed class NoRoom(Stream inner, FullDisk disk) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            inner.Write(buffer[..Math.Min(8, buffer.Length)]);
            disk.Refused++;
            throw new IOException("No space left on device");
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
