using Encore.Engine.Assets.Serialization;
using Encore.Engine.Ui.Storage;

namespace Encore.Client.assets;

/// <summary>
/// The client's component kinds that templates store. A client component that is written into bundles adds
/// one line here (<c>ComponentKinds.Register&lt;UIText&gt;("UIText", f => f.Add(...))</c>); the asset loading
/// manager and the content packer call <see cref="RegisterAll"/> before they read or write templates.
/// </summary>
public static class ClientComponentKinds
{
    // Callers on other threads wait until every kind is in, instead of reading templates half registered.
    private static readonly Lazy<bool> Registered = new(RegisterKinds, LazyThreadSafetyMode.ExecutionAndPublication);

    public static void RegisterAll() => _ = Registered.Value;

    private static bool RegisterKinds()
    {

        // The shown text is stored as it stands (no look-up while loading); the key is applied when the text wakes.
        ComponentKinds.Register<UIText>("UIText", f => WidgetFields.Text(f, content: false)
            .Add("content", c => c.RawContent, (c, v) => c.RawContent = v)
            .Add("textKey", c => c._TextKey, (c, v) => c._TextKey = v ?? "")
            .Add("isLocalization", c => c.IsLocalization, (c, v) => c.IsLocalization = v)
            .Add("regexString", c => c.__regexString, (c, v) => c.__regexString = v ?? "[1-9]\\d*"));
        ComponentKinds.Register<UITextLocalization>("UITextLocalization");

        ComponentKinds.Register<ButtonPointer>("ButtonPointer", f => f
            .Add("interActable", c => c.interActable, (c, v) => c.interActable = v)
            .Add("colorNotInterActable", c => c.colorNotInterActable, (c, v) => c.colorNotInterActable = v)
            .Add("sound", c => c._E_ButtonSound, (c, v) => c._E_ButtonSound = v));
        ComponentKinds.Register<ButtonPointerLong>("ButtonPointerLong", f => f
            .Add("delay", c => c.Delay, (c, v) => c.Delay = v));
        ComponentKinds.Register<ButtonPointer_Home>("ButtonPointer_Home", f => f
            .Add("durationThreshold", c => c.durationThreshold, (c, v) => c.durationThreshold = v));
        ComponentKinds.Register<ButtonNormal_Sound>("ButtonNormal_Sound");
        ComponentKinds.Register<ButtonBack_Sound>("ButtonBack_Sound");
        ComponentKinds.Register<ButtonClose_Sound>("ButtonClose_Sound");
        ComponentKinds.Register<ButtonOpenDialog>("ButtonOpenDialog", f => f.Add("target", c => c.mTarget!, (c, v) => c.mTarget = v));
        ComponentKinds.Register<ButtonCloseDialog>("ButtonCloseDialog", f => f.Add("target", c => c.mTarget!, (c, v) => c.mTarget = v));
        ComponentKinds.Register<ButtonClose_ScaleOne>("ButtonClose_ScaleOne", f => f.Add("target", c => c.mTarget!, (c, v) => c.mTarget = v));
        ComponentKinds.Register<ButtonClose_ScaleZero>("ButtonClose_ScaleZero", f => f.Add("target", c => c.mTarget!, (c, v) => c.mTarget = v));
        ComponentKinds.Register<ButtonSelectUI>("ButtonSelectUI");
        ComponentKinds.Register<UIButtonSound>("UIButtonSound");
        ComponentKinds.Register<UIButtonScale>("UIButtonScale", f => f
            .Add("scaleTo", c => c.ScaleTo, (c, v) => c.ScaleTo = v)
            .Add("scaleTime", c => c.ScaleTime, (c, v) => c.ScaleTime = v));
        ComponentKinds.Register<UButtonScaleTarget>("UButtonScaleTarget", f => f
            .Add("scaleTo", c => c.ScaleTo, (c, v) => c.ScaleTo = v)
            .Add("scaleTime", c => c.ScaleTime, (c, v) => c.ScaleTime = v)
            .Add("target", c => c.m_Target!, (c, v) => c.m_Target = v));

        ComponentKinds.Register<UINetWait>("UINetWait");
        ComponentKinds.Register<MessageBox>("MessageBox");
        ComponentKinds.Register<TipsPanel>("TipsPanel");
        ComponentKinds.Register<Game>("Game", f => f.Add("closeGuide", c => c.closeGuide, (c, v) => c.closeGuide = v));
        ComponentKinds.Register<GaussianBlurRenderer>("GaussianBlurRenderer", f => f
            .Add("downSample", c => c.DownSampleNum, (c, v) => c.DownSampleNum = v)
            .Add("spread", c => c.BlurSpreadSize, (c, v) => c.BlurSpreadSize = v)
            .Add("iterations", c => c.BlurIterations, (c, v) => c.BlurIterations = v));
        ComponentKinds.Register<delivery.LoadScene>("LoadScene");
        ComponentKinds.Register<delivery.UpdateAssetInfo>("UpdateAssetInfo");
        ComponentKinds.Register<delivery.MiniGame>("MiniGame");
        ComponentKinds.Register<PlaceholderPanel>("PlaceholderPanel", f => f.Add("type", c => c.Type, (c, v) => c.Type = v));
        LoginComponentKinds.Register();

        ComponentKinds.Register<Client.Battle.PaopaoPop>("PaopaoPop", f => f
            .Add("from", c => c.From, (c, v) => c.From = v)
            .Add("to", c => c.To, (c, v) => c.To = v)
            .Add("rise", c => c.Rise, (c, v) => c.Rise = v)
            .Add("seconds", c => c.Seconds, (c, v) => c.Seconds = v));
        ComponentKinds.Register<Client.Battle.UIGamePaopaoPanel>("UIGamePaopaoPanel");
        ComponentKinds.Register<Client.Battle.RhythmTopUIAnimation>("RhythmTopUIAnimation");
        ComponentKinds.Register<Client.Battle.UIPaopaoHoldNodeSmallRound>("UIPaopaoHoldNodeSmallRound", f => f
            .Add("speed", c => c.Speed, (c, v) => c.Speed = v));

        ComponentKinds.Register<UIPreViewPanel>("UIPreViewPanel");
        ComponentKinds.Register<UIModelDrag>("UIModelDrag", f => f.Add("speed", c => c.speed, (c, v) => c.speed = v));
        ComponentKinds.Register<ScreenTapFX>("ScreenTapFX", f => f.Add("lifeTime", c => c.fxLifeTime, (c, v) => c.fxLifeTime = v));
        ComponentKinds.Register<CameraSwitcher>("CameraSwitcher", f => f
            .Add("targetName", c => c.targetName, (c, v) => c.targetName = v)
            .Add("points", c => c.points, (c, v) => c.points = v)
            .Add("interval", c => c.interval, (c, v) => c.interval = v)
            .Add("stability", c => c.stability, (c, v) => c.stability = v)
            .Add("rotationSpeed", c => c.rotationSpeed, (c, v) => c.rotationSpeed = v)
            .Add("minDistance", c => c.minDistance, (c, v) => c.minDistance = v)
            .Add("autoChange", c => c.autoChange, (c, v) => c.autoChange = v));
        ComponentKinds.Register<RealTimeReflect>("RealTimeReflect");
        ComponentKinds.Register<DollEye>("DollEye");
        ComponentKinds.Register<animator_random_int>("animator_random_int", f => f
            .Add("state", c => c.StateName, (c, v) => c.StateName = v)
            .Add("maxid", c => c.maxid, (c, v) => c.maxid = v));
        ComponentKinds.Register<_GetAnimationState>("_GetAnimationState", f => f
            .Add("state", c => c.StateName, (c, v) => c.StateName = v)
            .Add("needSend", c => c._NeedSend, (c, v) => c._NeedSend = v)
            .Add("face", c => c._FaceAnimationName, (c, v) => c._FaceAnimationName = v));
        ComponentKinds.Register<send_animator_state_name>("send_animator_state_name", f => f
            .Add("state", c => c.StateName, (c, v) => c.StateName = v));
        ComponentKinds.Register<LineRendererHandler>("LineRendererHandler");
        ComponentKinds.Register<Autorotate>("Autorotate", f => f
            .Add("rotationSpeed", c => c.rotationSpeed, (c, v) => c.rotationSpeed = v)
            .Add("localSpace", c => c.localSpace, (c, v) => c.localSpace = v));
        return true;
    }
}
