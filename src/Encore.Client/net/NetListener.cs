using Encore.Engine;
using Message;

namespace Encore;

/// <summary>
/// The receive side of the connection, on the main thread only: it joins the chunks of the byte stream into frames
/// (<c>NetListener.Reassembly.cs</c>), hands each frame to the handlers registered for its id and raises the
/// connection events to their handlers (<c>NetListener.Dispatch.cs</c>).
/// </summary>
public sealed partial class NetListener
{
    public delegate void EventDelegation(NetEventType type);

    public delegate void MsgDelegation(MessageID id, BaseMsg msg);

    /// <summary>A handler that reads the frame while it is dispatched (see <see cref="NetFrame"/>).</summary>
    public delegate void FrameDelegation(MessageID id, NetFrame frame);

    /// <summary>
    /// A received frame as a <see cref="FrameDelegation"/> sees it: the body and token lie in the listener's buffer
    /// and are valid only until the handler returns, so a push parsed at once costs no copy and no message
    /// object. A handler that needs the frame later (after an await) takes <see cref="ToMessage"/>.
    /// </summary>
    public readonly ref struct NetFrame
    {
        internal NetFrame(ushort msgId, ushort errId, ReadOnlySpan<byte> token, ReadOnlySpan<byte> body)
        {
            msgID = msgId;
            errID = errId;
            Token = token;
            Body = body;
        }

        public ushort msgID { get; }
        public ushort errID { get; }
        public ReadOnlySpan<byte> Token { get; }
        public ReadOnlySpan<byte> Body { get; }

        /// <summary>The error id as the schema's error value; 0 (<see cref="ERROR.Scuess"/>) is none.</summary>
        public ERROR ERRID => (ERROR)errID;

        /// <summary>The body parsed straight from the buffer.</summary>
        public T Parse<T>(Google.Protobuf.MessageParser<T> parser) where T : Google.Protobuf.IMessage<T> => parser.ParseFrom(Body);

        /// <summary>A message that owns copies of the body and token, to keep.</summary>
        public BaseMsg ToMessage() => new(Body.IsEmpty ? [] : Body.ToArray(), Token) { msgID = msgID, errID = errID };
    }

    /// <summary>A received frame as a handler gets it. It owns its arrays, so a handler may keep it.</summary>
    public sealed class BaseMsg
    {
        private byte[]? _token;
        private ulong _shortToken;      // a token of up to 8 bytes, kept inline until someone reads it
        private int _shortTokenLength;

        public BaseMsg(int bodyLen, int tokenLen)
        {
            bodyData = bodyLen == 0 ? [] : new byte[bodyLen];
            _token = tokenLen == 0 ? [] : new byte[tokenLen];
        }

        /// <summary>A received message whose token is copied from <paramref name="token"/>, without an array while it is short.</summary>
        internal BaseMsg(byte[] body, ReadOnlySpan<byte> token)
        {
            bodyData = body;
            if (token.Length <= sizeof(ulong))
            {
                Span<byte> inline = stackalloc byte[sizeof(ulong)];
                inline.Clear();
                token.CopyTo(inline);
                _shortToken = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(inline);
                _shortTokenLength = token.Length;
            }
            else
            {
                _token = token.ToArray();
            }
        }

        public ushort msgID;
        public ushort errID;

        /// <summary>The frame's token, as the server sent it; not interpreted.</summary>
        public byte[] tokenData
        {
            get
            {
                if (_token is null)
                {
                    var token = new byte[_shortTokenLength];
                    Span<byte> inline = stackalloc byte[sizeof(ulong)];
                    System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(inline, _shortToken);
                    inline[..token.Length].CopyTo(token);
                    _token = token;
                }
                return _token;
            }
            set => _token = value ?? [];
        }

        public byte[] bodyData;

        /// <summary>The error id as the schema's error value; 0 (<see cref="ERROR.Scuess"/>) is none.</summary>
        public ERROR ERRID => (ERROR)errID;
    }

    private readonly INetUi? _ui;
    private readonly IServerErrorTexts? _errorTexts;

    /// <summary>A listener that reaches the UI and the error texts through <see cref="NetServices"/> at each dispatch.</summary>
    public NetListener() : this(null, null) { }

    /// <summary>A listener bound to its own UI and error texts (null: those of <see cref="NetServices"/>).</summary>
    public NetListener(INetUi? ui, IServerErrorTexts? errorTexts)
    {
        _ui = ui;
        _errorTexts = errorTexts;
    }

    private INetUi Ui => _ui ?? NetServices.Ui;

    private IServerErrorTexts ErrorTexts => _errorTexts ?? NetServices.ErrorTexts;

    /// <summary>
    /// The text shown for a server error: the language text of the error-code row, else the error's name,
    /// else its decimal digits.
    /// </summary>
    public static string ErrorText(ushort errorId, IServerErrorTexts texts)
    {
        var text = texts.Find(errorId);
        if (text is not null) return text;
        var error = (ERROR)errorId;
        return Enum.IsDefined(error) ? error.ToString() : errorId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static Logger CurrentLog => Runtime.CurrentOrNull?.Log ?? Logger.Fallback;
}
