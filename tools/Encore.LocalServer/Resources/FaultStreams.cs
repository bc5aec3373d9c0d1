namespace Encore.LocalServer.Resources;

/// <summary>A response body that passes writes on to the real one, so a fault can change how a served file arrives.</summary>
internal abstract class FaultStream(Stream inner) : Stream
{
    protected Stream Inner { get; } = inner;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() => Inner.Flush();
    public override Task FlushAsync(CancellationToken cancellationToken) => Inner.FlushAsync(cancellationToken);
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();
    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
}

/// <summary>Sends the first bytes, then drops the connection.</summary>
internal sealed class CutShortStream(Stream inner, long limit, Action abort) : FaultStream(inner)
{
    private long _sent;

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        long room = limit - _sent;
        if (room <= 0) return;
        int n = (int)Math.Min(room, buffer.Length);
        await Inner.WriteAsync(buffer[..n], cancellationToken);
        _sent += n;
        if (_sent < limit) return;
        await Inner.FlushAsync(cancellationToken);
        // Dropped at once, the connection can be reset before the client has read what was sent, and a cut
        // should look like one that happened after those bytes arrived.
        try { await Task.Delay(200, cancellationToken); }
        catch (OperationCanceledException) { }
        abort();
    }
}

/// <summary>Sends at a fixed rate, in slices of a twentieth of a second.</summary>
internal sealed class ThrottleStream(Stream inner, int bytesPerSecond) : FaultStream(inner)
{
    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        int slice = Math.Max(1, bytesPerSecond / 20);
        while (buffer.Length > 0)
        {
            int n = Math.Min(slice, buffer.Length);
            await Inner.WriteAsync(buffer[..n], cancellationToken);
            await Inner.FlushAsync(cancellationToken);
            buffer = buffer[n..];
            await Task.Delay(50, cancellationToken);
        }
    }
}

/// <summary>Sends the headers, then nothing until the client goes away (or two minutes pass).</summary>
internal sealed class StallStream(Stream inner, Action abort) : FaultStream(inner)
{
    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        await Inner.FlushAsync(cancellationToken);
        try { await Task.Delay(TimeSpan.FromMinutes(2), cancellationToken); }
        catch (OperationCanceledException) { }
        abort();
    }
}
