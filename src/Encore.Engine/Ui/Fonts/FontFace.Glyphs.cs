using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Encore.Engine.Ui.Fonts;

public sealed partial class FontFace
{
    /// <summary>Composite glyphs nest no deeper than this (the rasteriser follows them by recursion).</summary>
    private const int MaxNesting = 8;

    private enum GlyphState : byte { Unknown, Checking, Good, Bad }

    private readonly ReadOnlyMemory<byte> _data;
    private readonly int _glyf, _glyfLength;
    private readonly int[] _offsets;
    private readonly GlyphState[] _state;

    /// <summary>Reads where each glyph's slot lies (loca); every slot must lie in glyf, in order.</summary>
    private static int[] GlyphSlots(Bytes loca, int glyfLength, int format, int count)
    {
        if (format is not (0 or 1)) throw new InvalidDataException($"the font's glyph index format ({format}) is unknown");
        var offsets = new int[count + 1];
        long previous = 0;
        for (int g = 0; g <= count; g++)
        {
            long offset = format == 0 ? loca.U16(g * 2) * 2L : loca.U32(g * 4);
            if (offset < previous || offset > glyfLength) throw new InvalidDataException("the font's glyph index points outside its outlines");
            offsets[g] = (int)offset;
            previous = offset;
        }
        return offsets;
    }

    /// <summary>
    /// Whether the rasteriser may be given this glyph, checked the first time it is asked for: its header box is
    /// ordered and no larger than a few lines (the rasteriser makes a bitmap of that box); a simple outline's contour
    /// ends rise, its instructions fit its slot and its flags and coordinates end before the file does; a composite's
    /// parts fit its slot, place by offsets, name glyphs of the font that are usable themselves and nest in no loop.
    /// Checking on demand keeps opening a large font cheap: most of its glyphs are never drawn.
    /// </summary>
    private bool Usable(int g)
    {
        var known = _state[g];
        if (known is GlyphState.Good or GlyphState.Bad) return known == GlyphState.Good;
        lock (_state) return Check(g, 0, new Bytes(_data.Span.Slice(_glyf, _glyfLength), "glyf"));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Check(int g, int depth, Bytes glyf)
    {
        if (_state[g] is GlyphState.Good or GlyphState.Bad) return _state[g] == GlyphState.Good;
        if (_state[g] == GlyphState.Checking || depth > MaxNesting) return false;
        int start = _offsets[g], end = _offsets[g + 1];
        bool good;
        if (start == end) good = true;
        else if (end - start < 10) good = false;
        else
        {
            var slot = glyf.Slice(start, end - start);
            int contours = slot.I16(0);
            int xMin = slot.I16(2), yMin = slot.I16(4), xMax = slot.I16(6), yMax = slot.I16(8);
            int most = 8 * (Ascender - Descender);
            good = xMin <= xMax && yMin <= yMax && xMax - xMin <= most && yMax - yMin <= most;
            if (good && contours >= 0) good = SimpleFits(slot, contours, _data.Length - (long)_glyf - start);
            else if (good)
            {
                _state[g] = GlyphState.Checking;
                good = CompositeFits(slot, depth, glyf);
            }
        }
        _state[g] = good ? GlyphState.Good : GlyphState.Bad;
        return good;
    }

    /// <param name="room">Bytes from the slot's start to the end of the file.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool SimpleFits(Bytes slot, int contours, long room)
    {
        int at = 10;
        if (at + contours * 2 + 2 > slot.Length) return false;
        int points = 0;
        for (int c = 0; c < contours; c++)
        {
            int endPoint = slot.U16(at + c * 2);
            if (endPoint + 1 <= points) return false;
            points = endPoint + 1;
        }
        at += contours * 2;
        at += 2 + slot.U16(at);
        // Flags and coordinates take at most five bytes a point (a flag, two two-byte coordinates); walking them would
        // cost more than all the rest, and this bound already keeps the rasteriser's reads inside the file.
        return at <= slot.Length && at + 5L * points <= room;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool CompositeFits(Bytes slot, int depth, Bytes glyf)
    {
        const int ArgsAreWords = 1, ArgsAreOffsets = 2, Scale = 8, MoreParts = 32, XyScale = 64, TwoByTwo = 128;
        int at = 10;
        int flags;
        do
        {
            if (at + 4 > slot.Length) return false;
            flags = slot.U16(at);
            int part = slot.U16(at + 2);
            at += 4 + ((flags & ArgsAreWords) != 0 ? 4 : 2);
            at += (flags & Scale) != 0 ? 2 : (flags & XyScale) != 0 ? 4 : (flags & TwoByTwo) != 0 ? 8 : 0;
            // Parts placed by matching points are not drawn by the rasteriser.
            if (at > slot.Length || (flags & ArgsAreOffsets) == 0 || part >= GlyphCount) return false;
            if (!Check(part, depth + 1, glyf)) return false;
        }
        while ((flags & MoreParts) != 0);
        return true;
    }

    /// <summary>A font table (or a piece of one) read big-endian; a read past its end refuses the font.</summary>
    private readonly ref struct Bytes
    {
        private readonly ReadOnlySpan<byte> _span;
        private readonly string _name;

        public Bytes(ReadOnlySpan<byte> span, string name)
        {
            _span = span;
            _name = name;
        }

        public int Length => _span.Length;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int U8(int at) => (uint)at < (uint)_span.Length ? _span[at] : throw CutShort();
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Span(at, 2));
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(Span(at, 2));
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public long U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Span(at, 4));

        public Bytes Slice(int start, int length) => new(_span.Slice(start, length), _name);

        /// <summary>From <paramref name="start"/> to the table's end.</summary>
        public Bytes From(long start) => start >= 0 && start < _span.Length ? new(_span[(int)start..], _name) : throw CutShort();

        public InvalidDataException CutShort() => new($"the font's {_name} table is cut short");

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private ReadOnlySpan<byte> Span(int at, int length) =>
            at >= 0 && at <= _span.Length - length ? _span.Slice(at, length) : throw CutShort();
    }
}
