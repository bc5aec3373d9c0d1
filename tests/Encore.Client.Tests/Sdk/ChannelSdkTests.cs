/*
 * Checks what passes between the client and a channel's device side: records written as JSON on
 * the way out, login and play-time texts parsed on the way back. The record tests call the writers
 * and parsers directly. The bridge tests put an SDKInterfaceAndroid over a scripted
 * StandInDeviceSide, where Answers overrides one method's reply, Missing takes a method away and
 * Calls keeps the requests made. A login answer returns through the U8SDKCallback receiver, so
 * InitCallback has to run before LoginCustom, and the test then steps the runtime until the answer
 * arrives.
 */
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.SDK;
using Encore.Testing;
using Message;
using protocol;
using Encore.Client.Tests.Net;

namespace Encore.Client.Tests.Sdk;

/// <summary>The records that cross to the device side, and the answers that come back from it.</summary>
public sealed class ChannelSdkRecordTests
{
    /// <summary>
    /// Each row holds a label, the fields and the exact text expected. The fields are an array of
    /// pairs because their order matters: "b" is given before "a" and must be written first.
    /// </summary>
    public static TheoryData<string, (string, object?)[], string> Objects => new()
    {
        { "order and numbers", [("b", 2), ("a", "x")], "{\"b\":2,\"a\":\"x\"}" },
        { "unset text", [("k", null)], "{\"k\":null}" },
        { "short escapes", [("k", "\"\\\b\f\n\r\t")], "{\"k\":\"\\\"\\\\\\b\\f\\n\\r\\t\"}" },
        { "other controls and non-ASCII", [("k", "\u0001é中\u007f")], "{\"k\":\"\\u0001\\u00e9\\u4e2d\\u007f\"}" },
        { "printable ASCII as is", [("k", " ~/<")], "{\"k\":\" ~/<\"}" },
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void TheWriterKeepsKeyOrderAndEscapesAsTheDeviceReadsThem(string _, (string, object?)[] fields, string json) =>
        Assert.Equal(json, SdkJson.Write(fields));

    [Fact]
    public void APayOrderLeavesItsChannelOrderIdOutAndWritesUnsetTextsAsNull()
    {
        // The order id is set to 77 so that its absence from the text proves it is left out.
        // Numbers that were not set are written as 0, unlike unset texts, which become null.
        var pay = new U8PayParams { channelOrderID = 77, productId = "p1", productName = "钻石", price = 600, buyNum = 1 };
        Assert.Equal(
            "{\"productId\":\"p1\",\"productName\":\"\\u94bb\\u77f3\",\"productDesc\":null,\"price\":600,\"buyNum\":1,\"coinNum\":0," +
            "\"serverId\":null,\"serverName\":null,\"roleId\":null,\"roleName\":null,\"roleLevel\":0,\"payNotifyUrl\":null," +
            "\"vip\":null,\"extension\":null}", pay.ToJson());
    }

    [Fact]
    public void APhotoRequestWritesTheSizesHeightFirst()
    {
        // The four sizes are all different, so a swapped width and height would show: bigHeight
        // 200 comes before bigWidth 300, and clipheight 400 before clipwidth 500.
        var json = new U8PhotoData { type = 2, roleId = "9", aspetRatioX = 1, aspetRatioY = 1, clipwidth = 500, clipheight = 400, bigWidth = 300, bigHeight = 200, savePath = "/p" }.ToJson();
        Assert.Equal("{\"type\":2,\"roleId\":\"9\",\"aspetRatioX\":1,\"aspetRatioY\":1,\"bigHeight\":200,\"bigWidth\":300,\"clipheight\":400,\"clipwidth\":500,\"savePath\":\"/p\"}", json);
    }

    /// <summary>
    /// A suffix does not change success, so "0_9" reads like "0". For a failure only the suffix 1
    /// names the missing client; "1_0" and a bare "1" give the general text. Unknown and empty
    /// codes return null, meaning no tip.
    /// </summary>
    [Theory]
    [InlineData("0", "分享成功")]
    [InlineData("0_9", "分享成功")]
    [InlineData("1_1", "分享失败,未安装客户端")]
    [InlineData("1_0", "分享失败")]
    [InlineData("1", "分享失败")]
    [InlineData("2", "分享取消")]
    [InlineData("3", null)]
    [InlineData("", null)]
    public void ShareCodesGiveTheirTip(string code, string? tip) => Assert.Equal(tip, U8SDKInit.ShareTip(code));

    /// <summary>
    /// A flag may be a JSON boolean or a string spelling one in any letter case, and a flag that is
    /// absent counts as false.
    /// </summary>
    [Theory]
    [InlineData("{\"isSuc\":\"TRUE\",\"isSwitchAccount\":\"False\",\"userID\":\"12\",\"token\":\"t\"}", true, false)]
    [InlineData("{\"isSuc\":true,\"isSwitchAccount\":\"tRuE\"}", true, true)]
    [InlineData("{\"userID\":\"3\"}", false, false)]
    public void LoginTextsParseInAnyLetterCase(string text, bool suc, bool switched)
    {
        var r = Assert.IsType<U8LoginResult>(U8SDKCallback.parseLoginResult(text));
        Assert.Equal((suc, switched), (r.isSuc, r.isSwitchAccount));
    }

    /// <summary>
    /// A flag that is present but is neither true nor false, such as "yes" or the number 1, rejects
    /// the whole text instead of counting as false. Null, an array and text that is not JSON are
    /// answered with null too, without an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"isSuc\":\"yes\"}")]
    [InlineData("{\"isSwitchAccount\":1}")]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData(null)]
    public void TextsThatAreNotALoginGiveNothing(string? text) => Assert.Null(U8SDKCallback.parseLoginResult(text));

    [Fact]
    public void AParsedLoginCarriesItsFieldsAndNeverShowsItsToken()
    {
        // The token must survive in its field, since the login needs it, yet stay out of ToString,
        // which may end up in a log.
        var r = U8SDKCallback.parseLoginResult("{\"userID\":\"12\",\"sdkUserID\":\"u\",\"token\":\"secret-tok\",\"channelId\":\"1\",\"subChannelId\":\"2\",\"device\":\"d\"}")!;
        Assert.Equal(("12", "u", "secret-tok", "1", "2", "d"), (r.userID, r.sdkUserID, r.token, r.channelId, r.subChannelId, r.device));
        Assert.DoesNotContain("secret-tok", r.ToString());
        Assert.DoesNotContain("secret", new ServerBean { photoToken = "secret", photoSecret = "secret" }.ToString());
    }
}

/// <summary>The bridge's two variants and the receiver, in a runtime with a scripted device side.</summary>
public sealed class ChannelBridgeTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly StandInDeviceSide _device;
    private readonly SDKInterfaceAndroid _sdk;

    public ChannelBridgeTests()
    {
        _rt.Runtime.MakeCurrent();
        NetServices.Reset();
        RecordingNetUi.Install();
        // Channel 1 and this server address are the device's ordinary answers; tests that override
        // a method get them back by removing the override.
        _device = new StandInDeviceSide(_rt.Runtime, 1, ("127.0.0.1", 4000));
        _sdk = new SDKInterfaceAndroid(_device);
        NetServices.Sdk = _sdk;
    }

    public void Dispose()
    {
        NetServices.Reset();
        _rt.Dispose();
    }

    private int Calls(string method) => _device.Calls.Count(c => c.Method == method);

    /// <summary>
    /// The default variant gives both servers the address passed to its constructor and throws for
    /// the two operations it does not have. At the end, the empty call list shows that the device
    /// variant also answers GetPaySandbox by itself.
    /// </summary>
    [Fact]
    public void TheDefaultVariantAnswersLocally()
    {
        var d = new SDKInterfaceDefault("10.0.0.5");
        Assert.Equal((0, -8888, "0_0", true, "1", false), (d.GetChannelID(), d.GetORCMessage(), d.GetCutOut(), d.IsAvailMemEnough("1"), d.GetPaySandbox(), d.SDKExit()));
        Assert.Equal([("1", "公测服"), ("2", "内部测试服")], d.GetServerInfo().Select(s => (s.id!, s.name!)));
        Assert.All(d.GetServerInfo(), s => Assert.Equal(("1", "31700", "101", "10.0.0.5"), (s.section, s.port, s.state, s.ip)));
        Assert.Throws<NotImplementedException>(() => d.Logout());
        Assert.Throws<NotImplementedException>(() => d.IsSupportExit());
        Assert.Equal("1", _sdk.GetPaySandbox());
        Assert.Empty(_device.Calls);
    }

    [Fact]
    public void MissingDeviceMethodsGiveEmptyValuesWithOneErrorEach()
    {
        _device.Missing.UnionWith(["getChannelID", "isSupportExit", "getServers", "getCutOut"]);
        // Clearing the log first makes the count below cover these four calls alone, one error for
        // each missing method.
        _rt.ClearLog();
        Assert.Equal(0, _sdk.GetChannelID());
        Assert.False(_sdk.IsSupportExit());
        Assert.Null(_sdk.GetServerInfo());
        Assert.Null(_sdk.GetCutOut());
        Assert.Equal(4, _rt.Errors.Count());
    }

    [Fact]
    public void ABadServerListGivesNullAndSaysWhy()
    {
        // The text breaks off inside a server entry, so parsing fails and the caller gets null
        // plus a logged error.
        _device.Answers["getServers"] = _ => "{\"servers\":[{\"id\":";
        Assert.Null(_sdk.GetServerInfo());
        Assert.Contains(_rt.Errors, e => e.StartsWith("yyyy出错了：", StringComparison.Ordinal));
        // With the override gone the same bridge reads the ordinary list, so an earlier failure
        // leaves nothing behind.
        _device.Answers.Remove("getServers");
        Assert.Equal(("127.0.0.1", "4000", "playerphotos"), _sdk.GetServerInfo()!.Select(s => (s.ip, s.port, s.photoBucket)).Single());
    }

    [Fact]
    public void ALoginWithoutNetworkMakesNoCallAndFailsOnce()
    {
        _device.NetworkReachable = false;
        _sdk.LoginCustom("0");           // no handler: nothing
        int fails = 0;
        // The handler is attached only now: the call above had to pass without one, and the call
        // below must report exactly one failure.
        _sdk.OnLoginFail = () => fails++;
        _sdk.LoginCustom("1");
        Assert.Equal(1, fails);
        Assert.Equal(0, Calls("loginCustom"));
    }

    [Fact]
    public void SupportIsAskedBeforeLogoutAndExit()
    {
        _device.SupportsLogout = false;
        Assert.False(_sdk.Logout());
        // The support question was asked once and its refusal ended the matter, so the logout
        // request itself was never sent.
        Assert.Equal((1, 0), (Calls("isSupportLogout"), Calls("logout")));
        Assert.False(_sdk.ShowAccountCenter());
        Assert.Equal(0, Calls("showAccountCenter"));
    }

    [Fact]
    public void RoleDataGoesToTheDeviceOnlyUnderAChannel()
    {
        // Channel 0 stands for no channel, so the role data is dropped. Removing the override
        // below brings back channel 1, and the same kind of record then reaches the device as
        // JSON.
        _device.Answers["getChannelID"] = _ => 0;
        _sdk.SubmitGameData(new U8ExtraGameData { dataType = 3 });
        Assert.Equal(0, Calls("submitExtraData"));
        _device.Answers.Remove("getChannelID");
        _sdk.SubmitGameData(new U8ExtraGameData { dataType = 3, roleID = "5" });
        Assert.StartsWith("{\"dataType\":3,\"roleID\":\"5\"", (string)_device.Calls.Single(c => c.Method == "submitExtraData").Args[0]!);
    }

    [Fact]
    public void TheReceiverIsMadeOnceAndReusesAnExistingNode()
    {
        var first = _rt.OnMain(U8SDKCallback.InitCallback);
        Assert.Same(first, _rt.OnMain(U8SDKCallback.InitCallback));
        Assert.Same(first, U8SDKCallback.GetInstance());
        Assert.Equal(U8SDKCallback.NodeName, first.Node.Name);
    }

    [Fact]
    public void TheDevicesLoginAnswerArrivesOnTheMainThreadWithoutLoggingTheToken()
    {
        // The receiver has to exist before the login, because the device's answer is delivered to
        // it.
        _rt.OnMain(U8SDKCallback.InitCallback);
        U8LoginResult? got = null;
        _sdk.OnLoginSuc = r => got = r;
        _device.LoginText = () => "{\"isSuc\":\"true\",\"isSwitchAccount\":\"false\",\"userID\":\"8\",\"token\":\"tok-XYZ\"}";
        _sdk.LoginCustom("0");
        _rt.StepUntil(() => got is not null, what: "login answer");
        Assert.Equal("8", got!.userID);
        Assert.DoesNotContain(_rt.Log, e => e.Message.Contains("tok-XYZ", StringComparison.Ordinal));

        _device.LoginText = () => "{\"isSuc\":\"maybe\"}";
        // The earlier result is cleared so that the final null check proves the handler was not
        // called for the text that cannot be parsed.
        got = null;
        _sdk.LoginCustom("0");
        _rt.StepUntil(() => _rt.Errors.Contains("The data parse error."), what: "parse error");
        Assert.Null(got);
    }

    /// <summary>The bridge made, a login answered and a purchase opened are normal play: they log, but not as faults.</summary>
    [Fact]
    public void AStartALoginAndAPurchaseLogNoErrors()
    {
        // A new bridge is made inside the test so that anything its constructor logs is counted as
        // well.
        var made = new SDKInterfaceAndroid(_device);
        _rt.OnMain(U8SDKCallback.InitCallback);
        U8LoginResult? got = null;
        made.OnLoginSuc = r => got = r;
        NetServices.Sdk = made;
        _device.LoginText = () => "{\"isSuc\":\"true\",\"isSwitchAccount\":\"false\",\"userID\":\"8\",\"token\":\"t\"}";
        made.LoginCustom("0");
        _rt.StepUntil(() => got is not null, what: "login answer");
        DeviceFlags.OnDevice = true;
        IpaManager.Instance.Ipa("tier_6", 1);

        // This shows that the purchase really ran, so the empty error list is not just the result
        // of nothing happening.
        Assert.Contains(_rt.Log, e => e.Message.StartsWith("安卓充值", StringComparison.Ordinal));
        Assert.Empty(_rt.Errors);
    }

    /// <summary>
    /// The toast value has three states: true expects a device toast, false expects a box whose OK
    /// button ends the game, and null expects neither, as for notice 6.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(6, null)]
    public void PlayTimeNoticesToastOrEndTheGame(int notice, bool? toast)
    {
        NetWorkManager.Create();
        var manager = NetWorkManager.Instance!;
        _ = manager.Init();
        // The manager is reached through a static Instance, so it is destroyed even when an
        // assertion fails, to keep it from the next case.
        try
        {
            var ui = (RecordingNetUi)NetServices.Ui;
            // The notice enters as an encoded frame appended to the listener, and a single step is
            // enough to decode and handle it.
            manager.Listener.Append(Frames.Of(MessageID.S2CAntiNotice, new S2CAntiNotice { Notice = notice }));
            _rt.Step();
            string? text = protocolMessageSDK.SendCallback.NoticeText(notice);
            Assert.Equal(toast == true ? [text!] : [], _device.Toasts);
            Assert.Equal(toast == false ? [text!] : [], ui.Boxes.Select(b => b.Text));
            // Showing the box must not quit by itself; the request appears only after OK is
            // pressed.
            Assert.False(_rt.Runtime.QuitRequested);
            if (toast == false)
            {
                Assert.True(ui.PressOk());
                Assert.True(_rt.Runtime.QuitRequested);
            }
        }
        finally { manager.Destroy(); }
    }

    [Fact]
    public void ThePlayTimeAnswerKeepsOldValuesForMissingOrNonNumericKeys()
    {
        var init = _rt.OnMain(() => Node.Create("g").AddComponent<U8SDKInit>());
        // Both values are static and may hold leftovers, so they get known, different starting
        // numbers.
        U8SDKInit.isanti = 0;
        U8SDKInit.queryanti = 7;
        init.OnQueryAntiSuc("{\"isanti\":1}");
        Assert.Equal((1, 7), (U8SDKInit.isanti, U8SDKInit.queryanti));
        // Each key is judged alone: "x" is no number, so isanti stays 1, while the string "2" is
        // accepted and changes queryanti from 7 to 2.
        init.OnQueryAntiSuc("{\"isanti\":\"x\",\"queryanti\":\"2\"}");
        Assert.Equal((1, 2), (U8SDKInit.isanti, U8SDKInit.queryanti));
        init.OnQueryAntiSuc("not json");
        Assert.Equal((1, 2), (U8SDKInit.isanti, U8SDKInit.queryanti));
        Assert.Contains(_rt.Warnings, w => w == "防沉迷参数:not json");
    }
}
