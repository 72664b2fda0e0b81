/*
 * Checks that FailSoftStream keeps write failures of the stream it wraps away from the writer,
 * hands the reason to a callback once, and leaves what was already written in place. One test gets
 * its failure from a Linux device, the other from a private stream that throws once its flag is
 * set. Both go through a StreamWriter, whose flushes decide when text reaches the wrapped stream.
 */
using KnifeOrbit.Platform.Files;

namespace KnifeOrbit.Platform.Tests.Services;

public sealed class FailSoftStreamTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_full_disk_is_reported_once_and_writing_on_throws_nothing()
    {
        // Linux's /dev/full fails writes with a no-space error; other systems have no such device,
        // so there the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var reasons = new List<string>();
        // AutoFlush pushes each line down by itself, so the loop makes repeated failing attempts
        // instead of one at the end.
        using (var writer = new StreamWriter(new FailSoftStream(new FileStream("/dev/full", FileMode.Open, FileAccess.Write), reasons.Add)) { AutoFlush = true })
        {
            for (var i = 0; i < 100; i++)
            {
                writer.WriteLine("{\"frame\":1}");
            }
        }

        Assert.Contains("space", Assert.Single(reasons), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void What_reached_the_file_before_a_failure_stays()
    {
        var path = folder.File("run.jsonl");
        var reasons = new List<string>();
        var inner = new FailingAfter(OutputFile.Open(path));
        using (var writer = new StreamWriter(new FailSoftStream(inner, reasons.Add)))
        {
            writer.WriteLine("header");
            // Without this flush "header" would still sit in the writer's buffer when the failure
            // is switched on, and would be lost too.
            writer.Flush();
            inner.Failing = true;
            writer.WriteLine("lost");
            writer.Flush();
            // This line stays buffered until the writer is disposed, so disposing after a failure
            // is covered as well.
            writer.WriteLine("dropped");
        }

        Assert.Equal("header\n", File.ReadAllText(path));
        Assert.Single(reasons);
    }

    /// <summary>A file whose writes start failing on demand, as a disk that fills.</summary>
    private sealed class FailingAfter(FileStream inner) : Stream
    {
        public bool Failing { get; set; }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => inner.Position = value; }

        public override void Flush() => inner.Flush();

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Failing)
            {
                throw new IOException("No space left on device");
            }

            inner.Write(buffer, offset, count);
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
