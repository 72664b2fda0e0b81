namespace KnifeOrbit.Platform.Files;

/// <summary>
/// A file being written while the game plays (a recording, its log): the first failed write (a full disk, a
/// file system gone read-only) is reported once through <c>failed</c>, and from then on writes are dropped, so
/// play goes on and what reached the file before stays as it was.
/// </summary>
public sealed class FailSoftStream : Stream
{
    private readonly Stream inner;
    private readonly Action<string> failed;

    /// <param name="failed">Told the reason of the first failure, once.</param>
    public FailSoftStream(Stream inner, Action<string> failed)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentNullException.ThrowIfNull(failed);
        this.inner = inner;
        this.failed = failed;
    }

    /// <summary>Whether a write has failed and later writes are dropped.</summary>
    public bool HasFailed { get; private set; }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (HasFailed)
        {
            return;
        }

        try
        {
            inner.Write(buffer);
        }
        catch (Exception e) when (Expected(e))
        {
            Fail(e.Message);
        }
    }

    public override void Flush()
    {
        if (HasFailed)
        {
            return;
        }

        try
        {
            inner.Flush();
        }
        catch (Exception e) when (Expected(e))
        {
            Fail(e.Message);
        }
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Flush();
            try
            {
                inner.Dispose();
            }
            catch (Exception e) when (Expected(e))
            {
                // The file's own buffer could not reach the disk; the failure was reported or is reported now.
                Fail("the last bytes could not be written");
            }
        }

        base.Dispose(disposing);
    }

    private static bool Expected(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;

    private void Fail(string reason)
    {
        if (!HasFailed)
        {
            HasFailed = true;
            failed(reason);
        }
    }
}
