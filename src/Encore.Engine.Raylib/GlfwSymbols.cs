using System.Runtime.InteropServices;
using System.Text;

namespace Encore.Engine.Raylib;

/// <summary>
/// Finds functions of the GLFW that Raylib's library carries inside it. Raylib exports only its own functions, but
/// its Linux library keeps a symbol table naming GLFW's as well: the address of one is the library's load address
/// (where an exported function is, less its place in that table) plus its own place. Elsewhere, or when the table
/// is gone, nothing is found and the caller reads input without them.
/// </summary>
internal static class GlfwSymbols
{
    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int DlAddr(IntPtr address, out DlInfo info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    /// <summary>The addresses of <paramref name="names"/> in the loaded Raylib library, or null when any is missing.</summary>
    public static unsafe IntPtr[]? Find(params string[] names)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return null;
        try
        {
            // Any exported function will do to learn which file is loaded and where.
            IntPtr exported = NativeLibraryExport("GetTime");
            if (exported == IntPtr.Zero || DlAddr(exported, out var info) == 0 || info.FileName == IntPtr.Zero) return null;
            string? path = Marshal.PtrToStringUTF8(info.FileName);
            if (path is null || !File.Exists(path)) return null;
            var table = ReadSymbols(File.ReadAllBytes(path));
            if (!table.TryGetValue("GetTime", out ulong getTimeValue)) return null;
            long loadBase = (long)exported - (long)getTimeValue;
            var found = new IntPtr[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                if (!table.TryGetValue(names[i], out ulong value)) return null;
                found[i] = (IntPtr)(loadBase + (long)value);
            }
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    private static IntPtr NativeLibraryExport(string name)
    {
        var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        return NativeLibrary.TryGetExport(lib, name, out var address) ? address : IntPtr.Zero;
    }

    /// <summary>Function symbols of an ELF64 little-endian file's symbol table, by name.</summary>
    private static Dictionary<string, ulong> ReadSymbols(byte[] elf)
    {
        var result = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1) return result;
        var span = elf.AsSpan();
        ulong shoff = BitConverter.ToUInt64(elf, 0x28);
        int shentsize = BitConverter.ToUInt16(elf, 0x3A), shnum = BitConverter.ToUInt16(elf, 0x3C);
        for (int i = 0; i < shnum; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            uint type = BitConverter.ToUInt32(elf, sh + 4);
            if (type != 2) continue; // SHT_SYMTAB
            long offset = (long)BitConverter.ToUInt64(elf, sh + 0x18), size = (long)BitConverter.ToUInt64(elf, sh + 0x20);
            int link = (int)BitConverter.ToUInt32(elf, sh + 0x28);
            long entsize = (long)BitConverter.ToUInt64(elf, sh + 0x38);
            int str = checked((int)shoff + link * shentsize);
            long strOffset = (long)BitConverter.ToUInt64(elf, str + 0x18);
            for (long e = offset; e + entsize <= offset + size; e += entsize)
            {
                int at = checked((int)e);
                uint nameAt = BitConverter.ToUInt32(elf, at);
                byte info = elf[at + 4];
                if ((info & 0xf) != 2) continue; // STT_FUNC
                ulong value = BitConverter.ToUInt64(elf, at + 8);
                if (value == 0) continue;
                int start = checked((int)(strOffset + nameAt));
                int end = span[start..].IndexOf((byte)0);
                if (end <= 0) continue;
                result.TryAdd(Encoding.ASCII.GetString(elf, start, end), value);
            }
        }
        return result;
    }
}
