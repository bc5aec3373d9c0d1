namespace Encore.Engine.Nodes;

/// <summary>The 32 named layers that nodes belong to, for camera culling and raycast masks.
/// The names are a project setting shared by every runtime.</summary>
public static class Layers
{
    private static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    public const int Default = 0;
    public const int UI = 5;

    /// <summary>Names a layer; the first eight are built in and keep their names.</summary>
    public static void Define(int index, string name)
    {
        if (index < 8 || index > 31) throw new ArgumentOutOfRangeException(nameof(index), "User layers are 8 to 31.");
        lock (Names) Names[index] = name;
    }

    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] ?? "" : "";

    /// <summary>The index of the named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask with the bits of the named layers set.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
            if (NameToLayer(n) is var i and >= 0) mask |= 1 << i;
        return mask;
    }
}
