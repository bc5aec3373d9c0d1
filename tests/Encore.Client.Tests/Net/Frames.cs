/*
 * Supplies the helpers these network tests share: Frames builds and joins server frames byte by
 * byte, and two small classes stand behind the listener's interfaces for UI and error texts. The
 * typed Of serialises a message and passes it to the raw Of, which writes the layout; Join then
 * makes one chunk of several frames.
 */
using System.Buffers.Binary;
using Google.Protobuf;

namespace Encore.Client.Tests.Net;

/// <summary>Server frames built by hand, so the tests do not lean on the code they check.</summary>
internal static class Frames
{
    /// <summary>
    /// Writes id, error, token length and body length as 16-bit little-endian numbers at 0, 2, 4
    /// and 6, then the token, then the body. Both lengths must fit in 16 bits, because the array
    /// takes their full size while the head keeps the low 16 bits.
    /// </summary>
    public static byte[] Of(ushort id, int tokenLength, byte[] body, ushort error = 0)
    {
        var frame = new byte[8 + tokenLength + body.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(frame, id);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(2), error);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(4), (ushort)tokenLength);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(6), (ushort)body.Length);
        for (int i = 0; i < tokenLength; i++) frame[8 + i] = (byte)(0xA0 + i);
        body.CopyTo(frame, 8 + tokenLength);
        return frame;
    }

    /// <summary>
    /// Uses an 8-byte token; with no body the frame is 16 bytes long.
    /// </summary>
    public static byte[] Of(MessageID id, IMessage? body = null, ushort error = 0) =>
        Of((ushort)id, 8, body?.ToByteArray() ?? [], error);

    public static byte[] Join(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
}

/// <summary>A UI seam that only counts, for listeners tested on their own.</summary>
internal sealed class CountingUi : INetUi
{
    /// <summary>
    /// Counts the calls that hide the wait screen; calls that show it leave no trace.
    /// </summary>
    public int WaitHides;
    public readonly List<string> Boxes = new();

    public void ShowNetWait(bool value, bool immediately)
    {
        if (!value) WaitHides++;
    }

    public E_UItype LastUI => E_UItype.eNull;
    public Task<int> GetPlotChildUIAsync() => Task.FromResult(0);
    public void ShowUIPanel(E_UItype type, bool closeLast) { }
    public void ShowMessageBox(string text, Action? ok) => Boxes.Add(text);
    public void ShowTip(string text) { }
    public void ClearButtonPointerDown() { }
}

internal sealed class TableErrorTexts(Dictionary<ushort, string> rows) : IServerErrorTexts
{
    public string? Find(ushort errorId) => rows.GetValueOrDefault(errorId);
}
