using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;
using System.Text;

namespace Encore.Engine.Raylib;

/// <summary>
/// Finds functions of the GLFW that Raylib's library carries inside it. Raylib exports only its own functions (its
/// dynamic table names no GLFW function, so they cannot be asked for by name from the loader), but its Linux library
/// keeps a symbol table naming GLFW's as well: the address of one is the library's load address (where an exported
/// function is, less its place in that table) plus its own place. The file is mapped, not read, and only the names
/// asked for are compared, so the look costs the table's pages and no copy of the file or of its names. Elsewhere, or
/// when the table is gone, nothing is found and the caller reads input without them.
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

    // The exported function the load address is learnt from.
    private const string Anchor = "GetTime";

    /// <summary>The addresses of <paramref name="names"/> in the loaded Raylib library, or null when any is missing.</summary>
    public static IntPtr[]? Find(params string[] names)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return null;
        try
        {
            IntPtr exported = NativeLibraryExport(Anchor);
            if (exported == IntPtr.Zero || DlAddr(exported, out var info) == 0 || info.FileName == IntPtr.Zero) return null;
            string? path = Marshal.PtrToStringUTF8(info.FileName);
            if (path is null || !File.Exists(path)) return null;
            var wanted = new byte[names.Length + 1][];
            wanted[0] = Encoding.ASCII.GetBytes(Anchor);
            for (int i = 0; i < names.Length; i++) wanted[i + 1] = Encoding.ASCII.GetBytes(names[i]);
            var values = new ulong[wanted.Length];
            using (var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read))
            using (var view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read))
                if (!Look(view, wanted, values)) return null;
            long loadBase = (long)exported - (long)values[0];
            var found = new IntPtr[names.Length];
            for (int i = 0; i < names.Length; i++) found[i] = (IntPtr)(loadBase + (long)values[i + 1]);
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException
            or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    private static IntPtr NativeLibraryExport(string name)
    {
        var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        return NativeLibrary.TryGetExport(lib, name, out var address) ? address : IntPtr.Zero;
    }

    private static unsafe bool Look(MemoryMappedViewAccessor view, byte[][] wanted, ulong[] values)
    {
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        try
        {
            long length = (long)view.SafeMemoryMappedViewHandle.ByteLength;
            return Look(new ReadOnlySpan<byte>(start + view.PointerOffset, checked((int)Math.Min(length - view.PointerOffset, int.MaxValue))), wanted, values);
        }
        finally { view.SafeMemoryMappedViewHandle.ReleasePointer(); }
    }

    /// <summary>Fills <paramref name="values"/> with the values of the function symbols named in <paramref name="wanted"/>
    /// in an ELF64 little-endian file's symbol table; false unless every one was found.</summary>
    internal static bool Look(ReadOnlySpan<byte> elf, byte[][] wanted, ulong[] values)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1) return false;
        ulong shoff = U64(elf, 0x28);
        int shentsize = U16(elf, 0x3A), shnum = U16(elf, 0x3C);
        int left = wanted.Length;
        Array.Clear(values);
        for (int i = 0; i < shnum && left > 0; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            if (U32(elf, sh + 4) != 2) continue; // SHT_SYMTAB
            long offset = (long)U64(elf, sh + 0x18), size = (long)U64(elf, sh + 0x20);
            int link = (int)U32(elf, sh + 0x28);
            long entsize = (long)U64(elf, sh + 0x38);
            if (entsize < 24) return false;
            int str = checked((int)shoff + link * shentsize);
            var names = elf.Slice(checked((int)U64(elf, str + 0x18)), checked((int)U64(elf, str + 0x20)));
            for (long e = offset; e + entsize <= offset + size && left > 0; e += entsize)
            {
                int at = checked((int)e);
                if ((elf[at + 4] & 0xf) != 2) continue; // STT_FUNC
                ulong value = U64(elf, at + 8);
                if (value == 0) continue;
                var name = names[checked((int)U32(elf, at))..];
                for (int w = 0; w < wanted.Length; w++)
                {
                    var want = wanted[w];
                    if (values[w] != 0 || name.Length <= want.Length || name[want.Length] != 0 || !name.StartsWith(want)) continue;
                    values[w] = value;
                    left--;
                    break;
                }
            }
        }
        return left == 0;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
