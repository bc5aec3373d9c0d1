namespace Encore;

public static partial class Utils
{
    /// <summary>One shared random source (not for secrets); safe to call from any thread.</summary>
    public static class Random
    {
        private static readonly object s_gate = new();
        private static global::System.Random _Random = new(unchecked((int)DateTime.UtcNow.Ticks));

        public static void SetSeed(int seed)
        {
            lock (s_gate) _Random = new global::System.Random(seed);
        }

        public static int GetRandom()
        {
            lock (s_gate) return _Random.Next();
        }

        public static int GetRandom(int max)
        {
            lock (s_gate) return _Random.Next(max);
        }

        public static int GetRandom(int min, int max)
        {
            lock (s_gate) return _Random.Next(min, max);
        }

        public static double GetRandomDouble()
        {
            lock (s_gate) return _Random.NextDouble();
        }

        public static void GetRandomBytes(byte[] buffer)
        {
            lock (s_gate) _Random.NextBytes(buffer);
        }
    }

    /// <summary>The compression stage of saved data; it stores bytes as they are.</summary>
    public static class Zip
    {
        public static byte[] Compress(byte[] bytes) => bytes;

        public static byte[] Decompress(byte[] bytes) => bytes;
    }
}
