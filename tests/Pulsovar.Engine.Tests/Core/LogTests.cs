/*
 * Checks that a log whose file cannot be written keeps working: the caller gets no exception,
 * sinks still receive each line, and the loss shows only in a counter. A stream that throws on
 * every write plays the full disk. The log is static state shared with other code, so the console
 * switch is saved first and put back in the finally block.
 */
using Pulsovar.Engine;

namespace Pulsovar.Engine.Tests.Core;

public class LogTests
{
    /// <summary>A file on a full disk: every write and flush fails as the operating system reports it.</summary>
    private sealed class FullDiskStream : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        public override void Flush() { }
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void Lines_the_disk_will_not_take_are_dropped_and_counted_and_sinks_still_get_them()
    {
        var lines = new List<string>();
        var console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            using var sink = Log.AddSink(lines.Add);
            var before = Log.DroppedWrites;
            // AutoFlush pushes each line to the stream at once, so "one" and "two" each meet the
            // failure on their own.
            Log.UseFileWriter(new StreamWriter(new FullDiskStream()) { AutoFlush = true });
            Log.Write("one");
            Log.Write("two");
            // Without AutoFlush the writer may hold "three" in its buffer, so the failure can come
            // as late as the flush on closing.
            Log.UseFileWriter(new StreamWriter(new FullDiskStream()));
            Log.Write("three");
            Log.CloseFile();

            Assert.Equal(["one", "two", "three"], lines);
            // Measured as a difference because the static counter may already stand above zero.
            Assert.True(Log.DroppedWrites - before >= 3);
        }
        finally
        {
            Log.CloseFile();
            Log.ToConsole = console;
        }
    }
}
