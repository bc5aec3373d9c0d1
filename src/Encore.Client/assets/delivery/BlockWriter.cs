using System.Runtime.ExceptionServices;
using Microsoft.Win32.SafeHandles;

namespace Encore.Client.assets.delivery;

/// <summary>
/// Writes a transfer's blocks to its file on the thread pool, one at a time, so the next block comes off the network
/// while the last one goes to disk. A block handed to <see cref="Write"/> belongs to the writer until the next
/// <see cref="Write"/>, <see cref="Wait"/> or <see cref="Drain"/> returns; only then may the caller read into it
/// again or give it back. Blocks land in the order given, so the file is always a whole prefix of what was read.
/// </summary>
internal sealed class BlockWriter : IDisposable
{
    private readonly SafeFileHandle _file;
    private readonly ManualResetEventSlim _idle = new(initialState: true);
    private byte[]? _block;
    private int _count;
    private long _offset;
    private Exception? _failure;

    public BlockWriter(SafeFileHandle file) => _file = file;

    /// <summary>Waits for the block before (rethrowing its failure), then starts writing
    /// <paramref name="count"/> bytes of <paramref name="block"/> at <paramref name="offset"/>.</summary>
    public void Write(byte[] block, int count, long offset)
    {
        Wait();
        _block = block;
        _count = count;
        _offset = offset;
        _idle.Reset();
        ThreadPool.UnsafeQueueUserWorkItem(static w => w.Land(), this, preferLocal: false);
    }

    /// <summary>Waits until the last block is on disk; rethrows the failure of a write that failed.</summary>
    public void Wait()
    {
        _idle.Wait();
        if (_failure is { } e)
        {
            _failure = null;
            ExceptionDispatchInfo.Throw(e);
        }
    }

    /// <summary>Waits until no write is under way, dropping a failure: for a transfer that ends for another reason.</summary>
    public void Drain()
    {
        _idle.Wait();
        _failure = null;
    }

    private void Land()
    {
        try { RandomAccess.Write(_file, _block.AsSpan(0, _count), _offset); }
        catch (Exception e) { _failure = e; }
        finally
        {
            _block = null;
            _idle.Set();
        }
    }

    public void Dispose()
    {
        Drain();
        _idle.Dispose();
    }
}
