/*
 * Covers the developer command field and the reduced TestInit start-up. The GM tests build a node
 * with an input field through Console, catch outgoing messages in _sent and drive the component by
 * Send or by key presses. The TestInit test swaps the static factory for one that records the
 * order of calls. Both touch static state, which is put back afterwards.
 */
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Client.Tests.Core.Components;

public sealed class DevConsoleTests : IDisposable
{
    private readonly List<(MessageID Id, string Command)> _sent = new();

    /// <summary>
    /// SendMsg is static, so a handler left behind would keep writing into this test's list.
    /// </summary>
    public void Dispose() => GM.SendMsg = null;

    /// <summary>
    /// Builds a runtime with or without editor mode; the caller owns the runtime and must dispose
    /// it. The step lets the components start before they are used.
    /// </summary>
    private (TestRuntime T, GM Gm, InputField Field) Console(bool editor)
    {
        var t = new TestRuntime(editor: editor);
        GM.SendMsg = (id, m) => _sent.Add((id, ((Message.C2SGMRequest)m).GMCommand));
        var node = Node.Create("GM");
        var field = node.AddComponent<InputField>();
        var gm = node.AddComponent<GM>();
        t.Step();
        return (t, gm, field);
    }

    [Theory]
    [InlineData("additem 1000105 10", true, true)]
    [InlineData("   ", true, false)]
    [InlineData("", true, false)]
    [InlineData("additem 1000105 10", false, false)]     // not a development run
    public void OnlyARealCommandInADevelopmentRunIsSent(string text, bool editor, bool sent)
    {
        var (t, gm, field) = Console(editor);
        using var _ = t;
        field.SetContentWithoutNotify(text);
        gm.Send();
        // Blank text and a run outside the editor must leave the list empty; the log line follows
        // the same condition.
        Assert.Equal(sent ? [(MessageID.C2SGMRequest, text)] : [], _sent);
        Assert.Equal(sent, t.Log.Any(e => e.Message == "GM 命令：" + text));
    }

    [Fact]
    public void KeysShowHideAndFocusTheFieldInADevelopmentRun()
    {
        var (t, gm, field) = Console(editor: true);
        using var _ = t;
        // The panel is hidden by a scale of zero while its node stays active, so it can still
        // react to keys.
        Assert.Equal(System.Numerics.Vector3.Zero, gm.Node.LocalScale);
        Press(t, KeyCode.Alpha1);
        Assert.Equal(System.Numerics.Vector3.One, gm.Node.LocalScale);
        Press(t, KeyCode.Alpha2);
        Assert.True(field.IsFocused);
        Press(t, KeyCode.Alpha0);
        Assert.Equal(System.Numerics.Vector3.Zero, gm.Node.LocalScale);
    }

    /// <summary>
    /// The key is released and a frame stepped, so that the next press is seen as a new one.
    /// </summary>
    private static void Press(TestRuntime t, KeyCode key)
    {
        t.Runtime.Input.SetKey(key, true);
        t.Step();
        t.Runtime.Input.SetKey(key, false);
        t.Step();
    }
}

public sealed class TestInitTests
{
    [Fact]
    public void OnlyTheAssetAndTableManagersStartInOrderAndTheTablesGetEachFrame()
    {
        var calls = new List<string>();
        var previous = TestInit.Factory;
        // The asset step answers false, yet the tables are still expected to start: a false result
        // does not end this start-up.
        TestInit.Factory = () => (() => { calls.Add("init assets"); return Task.FromResult(false); },
            new TestManager("ItemDataManager", () => { calls.Add("init tables"); return Task.FromResult(true); }, _ => calls.Add("update tables")));
        try
        {
            using var t = new TestRuntime();
            Node.Create("bootstrap").AddComponent<TestInit>();
            // Two frames give two table updates, so updating already begins in the frame in which
            // both inits complete.
            t.Step(2);
            Assert.Equal(["init assets", "init tables", "update tables", "update tables"], calls);
        }
        finally { TestInit.Factory = previous; }
    }
}
