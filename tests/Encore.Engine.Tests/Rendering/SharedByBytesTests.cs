/*
 * Exercises a cache that finds shared objects by the content of a byte array plus a flag. The
 * tests add copies, look them up with equal but separate arrays, give them back through Forget,
 * and watch Count and Keys return to zero. The last one drops the array itself and lets the
 * garbage collector take it.
 */
using System.Runtime.CompilerServices;
using Encore.Engine.Rendering;

namespace Encore.Engine.Tests.Rendering;

/// <summary>The device's shared pictures by their bytes: found by equal bytes, and forgotten, key and all, once given back.</summary>
public class SharedByBytesTests
{
    /// <summary>
    /// The cast wraps at 256, so seed 1 gives 1, 8, 15 and so on, and seeds 256 apart give equal
    /// bytes.
    /// </summary>
    private static byte[] Bytes(int seed, int length = 256) => Enumerable.Range(0, length).Select(i => (byte)(i * 7 + seed)).ToArray();

    [Fact]
    public void EqualBytesFindTheirCopyAndAGivenBackCopyLeavesNoKey()
    {
        var cache = new SharedByBytes<object>();
        byte[] png = Bytes(1);
        object point = new(), bilinear = new();
        cache.Add(png, false, point);
        cache.Add(png, true, bilinear);
        Assert.Same(point, cache.Find(Bytes(1), false));
        Assert.Same(bilinear, cache.Find(png, true));
        Assert.Null(cache.Find(Bytes(2), false));
        // The flag is part of the key: the same bytes hold two entries here.
        Assert.Equal((2, 2), (cache.Count, cache.Keys));

        cache.Forget(point);
        Assert.Null(cache.Find(png, false));
        Assert.Equal((1, 1), (cache.Count, cache.Keys));
        cache.Forget(bilinear);
        // Forgetting a copy twice must change nothing.
        cache.Forget(bilinear);
        Assert.Equal((0, 0), (cache.Count, cache.Keys));
    }

    /// <summary>Screen after screen of pictures uploaded and given back leave the table as empty as it began.</summary>
    [Fact]
    public void ManyPicturesGivenBackLeaveNothingBehind()
    {
        var cache = new SharedByBytes<object>();
        var held = new List<(byte[], object)>();
        for (int screen = 0; screen < 20; screen++)
        {
            for (int i = 0; i < 50; i++)
            {
                // Lengths run from 200 to 249 within a screen, so no two of its pictures are
                // equal.
                var png = Bytes(screen * 50 + i, 200 + i);
                var copy = new object();
                if (cache.Find(png, false) is null) cache.Add(png, false, copy);
                held.Add((png, copy));
            }
            foreach (var (_, copy) in held) cache.Forget(copy);
            held.Clear();
        }
        Assert.Equal((0, 0), (cache.Count, cache.Keys));
    }

    /// <summary>
    /// The array is made in a frame that has returned before the collection; inlined, it could be
    /// kept alive by the test's own frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AddDropped(SharedByBytes<object> cache, object copy) => cache.Add(Bytes(9), false, copy);

    [Fact]
    public void ACopyWhoseBytesNobodyHoldsIsForgottenWhenItsKeyIsLookedAt()
    {
        var cache = new SharedByBytes<object>();
        AddDropped(cache, new object());
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // This lookup with a fresh equal array is what makes the cache drop the dead key.
        Assert.Null(cache.Find(Bytes(9), false));
        Assert.Equal((0, 0), (cache.Count, cache.Keys));
    }
}
