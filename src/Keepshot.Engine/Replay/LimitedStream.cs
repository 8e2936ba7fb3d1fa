/*
 * Passes reads through to the inner stream while adding up the bytes delivered, and throws once
 * that total passes the limit; ReplayCodec.TryRead wraps its Brotli stream in one.
 */
namespace Keepshot.Engine;

/// <summary>Reads at most a given number of bytes from another stream, so a crafted replay cannot inflate without end.</summary>
internal sealed class LimitedStream(Stream inner, long limit) : Stream
{
    private long _read;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => _read; set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count)
    {
        int n = inner.Read(buffer, offset, count);
        _read += n;
        // The check follows the read, so the buffer may already hold bytes past the limit when
        // this throws. Reaching the limit exactly is allowed. TryRead catches the exception and
        // puts its message in the problem text.
        if (_read > limit) throw new InvalidDataException($"it unpacks to more than {limit / (1024 * 1024)} MB");
        return n;
    }

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
