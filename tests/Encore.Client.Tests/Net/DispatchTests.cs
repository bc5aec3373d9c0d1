/*
 * Checks how a network listener hands incoming messages to its handlers and what happens to errors
 * on the way. Frames go in through Append, or a finished message through OnMessageEvent; a
 * counting interface and the test runtime then show the overlay, message boxes and log lines.
 * Further tests cover handler order, separate message copies, a throwing handler and connection
 * events. The second class checks the lookup that turns an error number into text for the box.
 */
using Encore.Testing;

namespace Encore.Client.Tests.Net;

public class DispatchTests
{
    /// <summary>
    /// Only 8001 has a text here, so the cases with errors 2 and 60000 show the fallbacks: the
    /// error's name, or the bare number where it has none.
    /// </summary>
    private static readonly TableErrorTexts ChatRows = new(new() { [8001] = "对方不在线" });

    // id, error id, registered with errNotice (null: not registered), handler called, box text (null: none), error line, warning line
    public static TheoryData<ushort, ushort, bool?, bool, string?, string?, string?> Cases => new()
    {
        { 262, 5000, false, true, null, null, "NetMessage:S2CInvitePlayHand  ID:262" },
        { 265, 5000, false, true, null, null, "NetMessage:S2CSyncPlayHandResult  ID:265" },
        { 3, 7, true, true, null, null, "NetMessage:S2CAccountLogin  ID:3" },
        { 71, 8001, false, false, "对方不在线", null, null },
        { 71, 2, false, false, "ServerError", null, null },
        { 71, 60000, false, false, "60000", null, null },
        { 72, 2, null, false, "ServerError", null, null },
        { 71, 0, false, true, null, null, "NetMessage:S2CChat  ID:71" },
        { 999, 0, null, false, null, "Not Rigister NeMessage: 999", "NetMessage:999  ID:999" },
        { 194, 0, null, false, null, null, "NetMessage:S2CHeartBeat  ID:194" },
    };

    /// <summary>
    /// An error goes to the box unless the handler was registered with the flag true; 262 and 265
    /// get theirs even with false. Without an error, an unregistered id logs an error line, except
    /// the heartbeat 194, which only warns. A message that ends in the box writes no log line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void EachMessageHidesTheOverlayThenReachesItsHandlerOrTheBox(ushort id, ushort error, bool? errNotice, bool called, string? box, string? errorLine, string? warningLine)
    {
        using var rt = new TestRuntime();
        var ui = new CountingUi();
        var listener = new NetListener(ui, ChatRows);
        int calls = 0;
        // Null registers nothing. Otherwise the handler also checks that the error number reaches
        // it on the message.
        if (errNotice is { } flag) listener.RegisteredDelegation((MessageID)id, (_, m) => { calls++; Assert.Equal(error, m.errID); }, flag);

        listener.Append(Frames.Of(id, 8, [], error));

        // The overlay is hidden exactly once in every case, also for messages without a handler.
        Assert.Equal(1, ui.WaitHides);
        Assert.Equal(called ? 1 : 0, calls);
        Assert.Equal(box is null ? [] : [box], ui.Boxes);
        Assert.Equal(errorLine is null ? [] : [errorLine], rt.Errors);
        Assert.Equal(warningLine is null ? [] : [warningLine], rt.Warnings);
    }

    /// <summary>
    /// The message carries error 2, so both handlers run only because the first registration's true
    /// still holds; had the second one's false replaced it, the error would have gone to the box.
    /// </summary>
    [Fact]
    public void ASecondRegistrationRunsAfterTheFirstAndTheFirstFlagStays()
    {
        using var rt = new TestRuntime();
        var listener = new NetListener(new CountingUi(), NoServerErrorTexts.Instance);
        var order = new List<string>();
        listener.RegisteredDelegation(MessageID.S2CChat, (_, _) => order.Add("first"), true);
        listener.RegisteredDelegation(MessageID.S2CChat, (_, _) => order.Add("second"), false);
        listener.Append(Frames.Of(71, 8, [], error: 2));
        Assert.Equal(["first", "second"], order);
        Assert.True(listener.ErrorFlag(MessageID.S2CChat));
    }

    [Fact]
    public void AMessageHandedInReachesFrameAndMessageHandlersAndEachMessageHandlerOwnsItsCopy()
    {
        using var rt = new TestRuntime();
        var listener = new NetListener(new CountingUi(), NoServerErrorTexts.Instance);
        var seen = new List<string>();
        // Overwrites the first body byte on purpose: the two handlers after it, and the sent
        // message itself, must still show 4.
        listener.RegisteredDelegation(MessageID.S2CChat, (_, m) => { seen.Add($"message {m.msgID} {string.Join(",", m.bodyData)} token {m.tokenData.Length}"); m.bodyData[0] = 0; }, false);
        listener.RegisteredFrameDelegation(MessageID.S2CChat, (_, f) => seen.Add($"frame {f.msgID} {string.Join(",", f.Body.ToArray())} token {f.Token.Length}"), false);
        listener.RegisteredDelegation(MessageID.S2CChat, (_, m) => seen.Add($"message {string.Join(",", m.bodyData)}"), false);
        // Two body bytes and eight token bytes, which is where the lengths in the expected strings
        // come from.
        var sent = new NetListener.BaseMsg(2, 8) { msgID = 71 };
        sent.bodyData[0] = 4;
        sent.bodyData[1] = 5;

        listener.OnMessageEvent(MessageID.S2CChat, sent);

        Assert.Equal(["message 71 4,5 token 8", "frame 71 4,5 token 8", "message 4,5"], seen);
        Assert.Equal(new byte[] { 4, 5 }, sent.bodyData);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndStallsNothingBehindIt()
    {
        using var rt = new TestRuntime();
        var listener = new NetListener(new CountingUi(), NoServerErrorTexts.Instance);
        var seen = new List<string>();
        listener.RegisteredDelegation(MessageID.S2CChat, (_, _) => throw new InvalidOperationException("bad body"), false);
        listener.RegisteredDelegation(MessageID.S2CChat, (_, _) => seen.Add("chat, second handler"), false);
        listener.RegisteredDelegation(MessageID.S2CRedNotice, (_, _) => seen.Add("red notice"), false);

        // Both messages arrive in one piece. The throw in the first must stop neither its second
        // handler nor the message behind it, and the buffer must end up empty.
        listener.Append(Frames.Join(Frames.Of(71, 8, [1]), Frames.Of(155, 8, [8, 1])));

        Assert.Equal(["chat, second handler", "red notice"], seen);
        var error = Assert.Single(rt.Errors);
        Assert.Contains("S2CChat", error);
        Assert.Contains("bad body", error);
        Assert.Equal(0u, listener.BufferedCount);
    }

    [Fact]
    public void ConnectionHandlersSeeTheListAsItWasWhenRaised()
    {
        using var rt = new TestRuntime();
        var listener = new NetListener(new CountingUi(), NoServerErrorTexts.Instance);
        var calls = new List<string>();
        NetListener.EventDelegation late = t => calls.Add("late " + t);
        NetListener.EventDelegation twice = t => calls.Add("twice " + t);
        listener.RegisteredNetEventHandler(twice);
        // Subscriptions are counted: added twice and removed once, the handler is still called
        // once per event.
        listener.RegisteredNetEventHandler(twice);
        listener.UnRegisteredNetEventHandler(twice);
        // Adds the late handler while the event is being raised. It misses the first event and
        // runs once in the second, although it is added again during that one.
        listener.RegisteredNetEventHandler(t => { calls.Add("adder " + t); listener.RegisteredNetEventHandler(late); });
        listener.UnRegisteredNetEventHandler(t => { }); // not subscribed: nothing happens

        listener.OnClientConnectionRefused(new NetEventParams());
        Assert.Equal(["twice ConnectionRefused", "adder ConnectionRefused"], calls);
        calls.Clear();
        listener.OnClientDisconnect(new NetEventParams());
        Assert.Equal(["twice Disconnected", "adder Disconnected", "late Disconnected"], calls);
    }
}

/// <summary>
/// The lookup takes two steps: error number to text id, then text id to language row, and a gap in
/// either gives null.
/// </summary>
public class TableServerErrorTextsTests
{
    [Theory]
    [InlineData(8001, "对方不在线")]   // first error row wins, then its language row
    [InlineData(8002, null)]          // the language row is missing
    [InlineData(60000, null)]         // no error row, and no error of that number
    public void TheTextComesFromTheErrorRowThenTheLanguageRow(ushort error, string? text)
    {
        var errors = new Encore.Config.ItemerrorCode();
        // 8001 has two rows, and the first, text id 10, wins. Text id 10 also has two language
        // rows, and again the first is used. 8002 points to 99, which has no row.
        errors.DataList.AddRange([new() { errorId = 8001, errorTextId = 10 }, new() { errorId = 8001, errorTextId = 11 }, new() { errorId = 8002, errorTextId = 99 }]);
        var language = new Encore.Config.Itemlanguage();
        language.DataList.AddRange([new() { id = 10, text = "对方不在线" }, new() { id = 11, text = "别的" }, new() { id = 10, text = "后来的" }]);
        var texts = new TableServerErrorTexts(() => (errors, language));
        Assert.Equal(text, texts.Find(error));
        // Where the lookup gives null, ErrorText falls back to the error's name, as for 8002, or
        // to the number itself, as for 60000.
        Assert.Equal(text ?? (error == 60000 ? "60000" : "ChatNotSkin"), NetListener.ErrorText(error, texts));
    }
}
