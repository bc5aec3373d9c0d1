/*
 * Tells the engine's component registry which client component types a stored template may name,
 * and which of their members are stored along with them. RegisterAll is the way in: it reads a
 * lazy value whose factory, RegisterKinds, makes the registrations itself or hands them to
 * RegisterLists, RegisterSmallWidgets and the Register methods of the feature classes. A
 * registration ties a type to its stored name and, where it has fields, to a list of stored field
 * name, getter and setter. The asset loading manager's Init calls it before it reads the bundle
 * manifest, so the kinds are known before that manager can load a template.
 */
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

    /// <summary>
    /// The first read of Value runs RegisterKinds on the calling thread; later calls find the value
    /// ready and return at once, which is why Init can call this on each run, ahead of its own
    /// IsLoad check. In this Lazy mode an exception from the factory is kept and thrown again to
    /// later callers without a second try, so one failing registration leaves the process with only
    /// the kinds entered before it.
    /// </summary>
    public static void RegisterAll() => _ = Registered.Value;

    /// <summary>
    /// Returns a bool only because Lazy needs a value to hold. It must be reached through
    /// RegisterAll, which is what keeps it to a single run. Nothing called from here may call
    /// RegisterAll in turn: Lazy throws InvalidOperationException when its factory asks for its own
    /// value. The names are string literals, independent of the C# identifiers, so renaming a class
    /// or member leaves the stored name alone, while editing a literal parts the code from
    /// templates already written with it.
    /// </summary>
    private static bool RegisterKinds()
    {

        // The shown text is stored as it stands (no look-up while loading); the key is applied when the text wakes.
        ComponentKinds.Register<UIText>("UIText", f => WidgetFields.Text(f, content: false)
            .Add("content", c => c.RawContent, (c, v) => c.RawContent = v)
            .Add("textKey", c => c._TextKey, (c, v) => c._TextKey = v ?? "")
            .Add("isLocalization", c => c.IsLocalization, (c, v) => c.IsLocalization = v)
            .Add("regexString", c => c.__regexString, (c, v) => c.__regexString = v ?? "[1-9]\\d*"));
        // Registered by name alone: without a field list, this call declares no member values to
        // be stored for the component. To store one later, pass a list as the neighbouring kinds
        // do.
        ComponentKinds.Register<UITextLocalization>("UITextLocalization");

        // In each Add the first lambda reads the member, for writing a template, and the second
        // sets it, for reading one back. Both must name the same member: a mismatched pair of the
        // same type still compiles, and would store one member's value and load it into another.
        // Here "sound" stands for _E_ButtonSound, so the stored name and the member differ.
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
        // The "!" in the getter only quiets the compiler's null check and does nothing at run
        // time. A component with no target hands over null, and the setter assigns whatever it is
        // given, so code using mTarget still has to expect null. The same holds for the other
        // getters written this way.
        ComponentKinds.Register<ButtonOpenDialog>("ButtonOpenDialog", f => f.Add("target", c => c.mTarget!, (c, v) => c.mTarget = v));
        ComponentKinds.Register<ButtonCloseDialog>("ButtonCloseDialog", f => f.Add("target", c => c.mTarget!, (c, v) => c.mTarget = v));
        ComponentKinds.Register<ButtonClose_ScaleOne>("ButtonClose_ScaleOne", f => f.Add("target", c => c.mTarget!, (c, v) => c.mTarget = v));
        ComponentKinds.Register<ButtonClose_ScaleZero>("ButtonClose_ScaleZero", f => f.Add("target", c => c.mTarget!, (c, v) => c.mTarget = v));
        ComponentKinds.Register<ButtonSelectUI>("ButtonSelectUI");
        ComponentKinds.Register<UIButtonSound>("UIButtonSound");
        ComponentKinds.Register<UIButtonScale>("UIButtonScale", f => f
            .Add("scaleTo", c => c.ScaleTo, (c, v) => c.ScaleTo = v)
            .Add("scaleTime", c => c.ScaleTime, (c, v) => c.ScaleTime = v));
        // Holds the same two scale fields as UIButtonScale plus the target. The lists are written
        // out separately, so a field added to one kind does not appear in the other.
        ComponentKinds.Register<UButtonScaleTarget>("UButtonScaleTarget", f => f
            .Add("scaleTo", c => c.ScaleTo, (c, v) => c.ScaleTo = v)
            .Add("scaleTime", c => c.ScaleTime, (c, v) => c.ScaleTime = v)
            .Add("target", c => c.m_Target!, (c, v) => c.m_Target = v));

        ComponentKinds.Register<UINetWait>("UINetWait");
        ComponentKinds.Register<MessageBox>("MessageBox");
        ComponentKinds.Register<TipsPanel>("TipsPanel");
        ComponentKinds.Register<Game>("Game", f => f.Add("closeGuide", c => c.closeGuide, (c, v) => c.closeGuide = v));
        // The stored names are shorter than the members: "downSample" is DownSampleNum, "spread"
        // is BlurSpreadSize and "iterations" is BlurIterations. Values pass through unchanged in
        // both directions, with no range check here.
        ComponentKinds.Register<GaussianBlurRenderer>("GaussianBlurRenderer", f => f
            .Add("downSample", c => c.DownSampleNum, (c, v) => c.DownSampleNum = v)
            .Add("spread", c => c.BlurSpreadSize, (c, v) => c.BlurSpreadSize = v)
            .Add("iterations", c => c.BlurIterations, (c, v) => c.BlurIterations = v));
        // The stored name leaves the namespace out: delivery.LoadScene is plain "LoadScene". A
        // class of the same name in another namespace would need a different string to be told
        // apart.
        ComponentKinds.Register<delivery.LoadScene>("LoadScene");
        ComponentKinds.Register<delivery.UpdateAssetInfo>("UpdateAssetInfo");
        ComponentKinds.Register<delivery.MiniGame>("MiniGame");
        // These feature classes keep their own registrations, but run inside the same one-time
        // factory. An exception in one of them therefore ends the whole run, and the kinds listed
        // further down are not registered.
        LoginComponentKinds.Register();
        WaitRoomComponentKinds.Register();
        LobbyComponentKinds.Register();
        ChatComponentKinds.Register();
        MailComponentKinds.Register();
        CoffeeComponentKinds.Register();
        FriendComponentKinds.Register();
        ProgressComponentKinds.Register();
        ProfileComponentKinds.Register();

        // Both helpers are called only from here, so they rely on the Lazy above to run once and
        // hold no guard of their own.
        RegisterLists();
        RegisterSmallWidgets();

        ComponentKinds.Register<Client.Battle.PaopaoPop>("PaopaoPop", f => f
            .Add("from", c => c.From, (c, v) => c.From = v)
            .Add("to", c => c.To, (c, v) => c.To = v)
            .Add("rise", c => c.Rise, (c, v) => c.Rise = v)
            .Add("seconds", c => c.Seconds, (c, v) => c.Seconds = v));
        ComponentKinds.Register<Client.Battle.UIGamePaopaoPanel>("UIGamePaopaoPanel");
        ComponentKinds.Register<Client.Battle.PaopaoCameraController>("PaopaoCameraController");
        ComponentKinds.Register<Client.Battle.BeatEventRelay>("BeatEventRelay");
        // Listen is stored as its number, not its name. Renumbering or reordering BeatKind would
        // therefore change what existing templates mean: a stored 1 comes back as whichever member
        // has the value 1 at that time. The cast back checks nothing, so a number without a member
        // is assigned as it is.
        ComponentKinds.Register<Client.Battle.StageBeatEffect>("StageBeatEffect", f => f
            .Add("listen", c => (int)c.Listen, (c, v) => c.Listen = (Engine.Audio.BeatKind)v)
            .Add("flash", c => c.Flash, (c, v) => c.Flash = v)
            .Add("swell", c => c.Swell, (c, v) => c.Swell = v)
            .Add("fade", c => c.Fade, (c, v) => c.Fade = v));
        ComponentKinds.Register<Client.Battle.RhythmTopUIAnimation>("RhythmTopUIAnimation");
        ComponentKinds.Register<Client.Battle.UIRhythmBattlePanel>("UIRhythmBattlePanel");
        ComponentKinds.Register<Client.Battle.UITweenAnimation>("UITweenAnimation", f => f
            .Add("id", c => c.id, (c, v) => c.id = v)
            .Add("offset", c => c.offset, (c, v) => c.offset = v)
            .Add("duration", c => c.duration, (c, v) => c.duration = v));
        ComponentKinds.Register<Client.Battle.RhythmPlayerItem>("RhythmPlayerItem");
        ComponentKinds.Register<Client.Battle.RhythmSettlementDialog>("RhythmSettlementDialog");
        // The string follows the class name letter for letter, and its spelling is part of the
        // stored form. Changing it means writing again the templates that use it; the same goes
        // for SettlenmentRewardItem below.
        ComponentKinds.Register<Client.Battle.RhytmPlayerSettlementItem>("RhytmPlayerSettlementItem");
        ComponentKinds.Register<Client.Battle.UILobbyBattleLoadingPanel>("UILobbyBattleLoadingPanel");
        ComponentKinds.Register<Client.Battle.LobbyBattleLoadingPlayerCardItem>("LobbyBattleLoadingPlayerCardItem");
        ComponentKinds.Register<Client.Battle.GuideBattle>("GuideBattle");
        ComponentKinds.Register<Client.Battle.DialogBattle>("DialogBattle");
        ComponentKinds.Register<Client.Battle.DialogSkillItem>("DialogSkillItem");
        ComponentKinds.Register<Client.Battle.PlotBattleArtistItem>("PlotBattleArtistItem");
        ComponentKinds.Register<Client.Battle.DialogSettlement>("DialogSettlement");
        ComponentKinds.Register<Client.Battle.DialogSettlementReward>("DialogSettlementReward");
        ComponentKinds.Register<Client.Battle.SettlenmentRewardItem>("SettlenmentRewardItem");
        StoryComponentKinds.Register();
        ComponentKinds.Register<Client.Battle.UIPaopaoTouchNode_Guide>("UIPaopaoTouchNode_Guide");
        // A negative answer is taken to mean that no layer has this name yet, and only then is it
        // defined with GuideBattle's own number. With -1 the Define call runs; with 0 or more the
        // existing layer is left as it is, even if its number is not GuideBattle.Layer. Doing this
        // here means the name is in place once RegisterAll has returned.
        if (Engine.Nodes.Layers.NameToLayer(Client.Battle.GuideBattle.LayerName) < 0)
            Engine.Nodes.Layers.Define(Client.Battle.GuideBattle.Layer, Client.Battle.GuideBattle.LayerName);
        ComponentKinds.Register<Client.Battle.UIPaopaoHoldNodeSmallRound>("UIPaopaoHoldNodeSmallRound", f => f
            .Add("speed", c => c.Speed, (c, v) => c.Speed = v));

        ArtistComponentKinds.Register();
        ComponentKinds.Register<UIPreViewPanel>("UIPreViewPanel");
        ComponentKinds.Register<UIHomePanel>("UIHomePanel");
        ComponentKinds.Register<UISetupPanel>("UISetupPanel");
        ComponentKinds.Register<UILevelUpPanel>("UILevelUpPanel");
        ComponentKinds.Register<AdPanel>("AdPanel");
        ComponentKinds.Register<AdItem>("AdItem");
        ComponentKinds.Register<UISharePanel>("UISharePanel");
        ComponentKinds.Register<UIModelDrag>("UIModelDrag", f => f.Add("speed", c => c.speed, (c, v) => c.speed = v));
        // Stored as "lifeTime" although the member is fxLifeTime; search for the string, not the
        // member, when tracing a template value.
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
        ComponentKinds.Register<EyeFollow>("EyeFollow", f => f.Add("eyeRoot", c => c._EyeRoot, (c, v) => c._EyeRoot = v));
        ComponentKinds.Register<LoadAvaterTexture>("LoadAvaterTexture");
        ComponentKinds.Register<animator_random_int>("animator_random_int", f => f
            .Add("state", c => c.StateName, (c, v) => c.StateName = v)
            .Add("maxid", c => c.maxid, (c, v) => c.maxid = v));
        // "state" is also a field of animator_random_int and send_animator_state_name. That is no
        // clash, since each Register call builds its own field list.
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
        Rooms.MiniGame.MiniGameKinds.Register();
        Rooms.Casual.CasualKinds.Register();
        BagKinds.Register();
        ShopKinds.Register();
        RechargeKinds.Register();
        // Reached only when each registration above has returned without throwing. The value
        // itself says nothing more, and RegisterAll discards it.
        return true;
    }
    /// <summary>
    /// Kinds for lists, pages and carousels. Many of their fields refer to other objects, such as a
    /// cell, a button or a text, and may be null when the template leaves them unset.
    /// </summary>
    private static void RegisterLists()
    {
        ComponentKinds.Register<BaseLoopList>("BaseLoopList", f => f
            .Add("row", c => c.m_Row, (c, v) => c.m_Row = v)
            .Add("vertical", c => c.m_IsVertical, (c, v) => c.m_IsVertical = v)
            .Add("spacing", c => c.m_Spacing, (c, v) => c.m_Spacing = v)
            .Add("cell", c => c.m_CellGameObject!, (c, v) => c.m_CellGameObject = v)
            .Add("clearList", c => c.m_IsClearList, (c, v) => c.m_IsClearList = v));
        // "rowCount" and "rows" are easy to mix up: the first is Row_Count, the second is Row.
        // BaseLoopList above has a "row" as well, which is its m_Row.
        ComponentKinds.Register<UIItemTable>("UIItemTable", f => f
            .Add("dir", c => c.dir, (c, v) => c.dir = v)
            .Add("xOffset", c => c.X_Offset, (c, v) => c.X_Offset = v)
            .Add("yOffset", c => c.Y_Offset, (c, v) => c.Y_Offset = v)
            .Add("rowCount", c => c.Row_Count, (c, v) => c.Row_Count = v)
            .Add("rows", c => c.Row, (c, v) => c.Row = v)
            .Add("viewSize", c => c.VeiwSize, (c, v) => c.VeiwSize = v)
            .Add("itemSize", c => c.ItemSize, (c, v) => c.ItemSize = v));
        // The page width and half width are stored as two separate values, and nothing here
        // derives one from the other. A template holding 800 and 300 would load as exactly that,
        // so a change to the width has to be made to both.
        ComponentKinds.Register<UIItemScroll>("UIItemScroll", f => f
            .Add("rect", c => c.Rect!, (c, v) => c.Rect = v)
            .Add("pageWidth", c => c.mPageWith, (c, v) => c.mPageWith = v)
            .Add("pageHalfWidth", c => c.PagehalfWith, (c, v) => c.PagehalfWith = v)
            .Add("dragMode", c => c.MyDragMode, (c, v) => c.MyDragMode = v)
            .Add("pageText", c => c.PageText!, (c, v) => c.PageText = v)
            .Add("next", c => c.ButtonNext!, (c, v) => c.ButtonNext = v)
            .Add("previous", c => c.ButtonPrevious!, (c, v) => c.ButtonPrevious = v)
            .Add("hideButton", c => c.m_IsHideButton, (c, v) => c.m_IsHideButton = v)
            .Add("moveTarget", c => c.MoveTarget!, (c, v) => c.MoveTarget = v));
        ComponentKinds.Register<ScrollToItem>("ScrollToItem", f => f
            .Add("type", c => c.m_type, (c, v) => c.m_type = v)
            .Add("content", c => c.m_content!, (c, v) => c.m_content = v)
            .Add("view", c => c.m_view!, (c, v) => c.m_view = v)
            .Add("cellY", c => c.m_cellY, (c, v) => c.m_cellY = v));
        ComponentKinds.Register<CenterOnChild>("CenterOnChild");
        // Shares stored names such as "dragMode", "rect", "next", "previous" and "hideButton" with
        // UIItemScroll, but through a list of its own. Renaming one there does not rename it here.
        ComponentKinds.Register<DraggableList>("DraggableList", f => f
            .Add("dragMode", c => c.MyDragMode, (c, v) => c.MyDragMode = v)
            .Add("canDrag", c => c.CanDrag, (c, v) => c.CanDrag = v)
            .Add("grid", c => c.Grid!, (c, v) => c.Grid = v)
            .Add("rect", c => c.Rect!, (c, v) => c.Rect = v)
            .Add("countPerPage", c => c.CountPerPage, (c, v) => c.CountPerPage = v)
            .Add("pageLength", c => c.PageLength, (c, v) => c.PageLength = v)
            .Add("next", c => c.ButtonNext!, (c, v) => c.ButtonNext = v)
            .Add("previous", c => c.ButtonPrevious!, (c, v) => c.ButtonPrevious = v)
            .Add("pageText", c => c.PageText!, (c, v) => c.PageText = v)
            .Add("hideButton", c => c.m_IsHideButton, (c, v) => c.m_IsHideButton = v));
        ComponentKinds.Register<DraggableItem>("DraggableItem");
        // Several stored names are cut down from the members: "axis" is MMoveAxisType, "loopDir"
        // is mLoopDirType and "tweenSteps" is mTweenStepNum.
        ComponentKinds.Register<NewCarouselImage>("NewCarouselImage", f => f
            .Add("cellSize", c => c.mCellSize, (c, v) => c.mCellSize = v)
            .Add("spacing", c => c.mSpacing, (c, v) => c.mSpacing = v)
            .Add("axis", c => c.MMoveAxisType, (c, v) => c.MMoveAxisType = v)
            .Add("loopDir", c => c.mLoopDirType, (c, v) => c.mLoopDirType = v)
            .Add("tweenSteps", c => c.mTweenStepNum, (c, v) => c.mTweenStepNum = v)
            .Add("autoLoop", c => c.mAutoLoop, (c, v) => c.mAutoLoop = v)
            .Add("drag", c => c.mDrag, (c, v) => c.mDrag = v)
            .Add("loopSpaceTime", c => c.mLoopSpaceTime, (c, v) => c.mLoopSpaceTime = v));
        ComponentKinds.Register<testList>("testList", f => f
            .Add("count", c => c.count, (c, v) => c.count = v)
            .Add("horizontal", c => c.m_HorizontalList!, (c, v) => c.m_HorizontalList = v)
            .Add("vertical", c => c.m_VerticalList!, (c, v) => c.m_VerticalList = v)
            .Add("horizontalItem", c => c.m_HorizontalItem!, (c, v) => c.m_HorizontalItem = v)
            .Add("verticalItem", c => c.m_VerticalItem!, (c, v) => c.m_VerticalItem = v));
        ComponentKinds.Register<testItem>("testItem");
    }

    /// <summary>
    /// Kinds for small visual helpers. Most setters assign the value as it comes; those of the
    /// sprite font and the background manager replace some nulls, so that the component does not
    /// receive null there.
    /// </summary>
    private static void RegisterSmallWidgets()
    {
        ComponentKinds.Register<TextSpacing>("TextSpacing", f => f.Add("spacing", c => c.Spacing, (c, v) => c.Spacing = v));
        // The stored names "defaultColor" and "highlightColor" are spelled differently from the
        // members defultColor and hightLightColor. ToggleChangeTextColor uses the same two
        // strings, so templates of both kinds read alike.
        ComponentKinds.Register<ToggleChangeImageColor>("ToggleChangeImageColor", f => f
            .Add("toggle", c => c.changeToggle!, (c, v) => c.changeToggle = v)
            .Add("image", c => c.image!, (c, v) => c.image = v)
            .Add("defaultColor", c => c.defultColor, (c, v) => c.defultColor = v)
            .Add("highlightColor", c => c.hightLightColor, (c, v) => c.hightLightColor = v));
        ComponentKinds.Register<ToggleChangeTextColor>("ToggleChangeTextColor", f => f
            .Add("toggle", c => c.changeToggle!, (c, v) => c.changeToggle = v)
            .Add("text", c => c.text!, (c, v) => c.text = v)
            .Add("defaultColor", c => c.defultColor, (c, v) => c.defultColor = v)
            .Add("highlightColor", c => c.hightLightColor, (c, v) => c.hightLightColor = v)
            .Add("image", c => c.image!, (c, v) => c.image = v)
            .Add("defaultImage", c => c.defultImage!, (c, v) => c.defultImage = v)
            .Add("highlightImage", c => c.hightLightImage!, (c, v) => c.hightLightImage = v)
            .Add("highlightChild", c => c.Image_Hight_ChildObj!, (c, v) => c.Image_Hight_ChildObj = v));
        ComponentKinds.Register<UIOffset>("UIOffset", f => f.Add("type", c => c.OffsetType, (c, v) => c.OffsetType = v));
        ComponentKinds.Register<ImageAdaptation>("ImageAdaptation", f => f.Add("adapt", c => c.eAdap, (c, v) => c.eAdap = v));
        // A null name becomes an empty string and null characters become DefaultCharacters. Only
        // null is replaced: an empty characters string stays empty and does not bring the default
        // back. The sheet has no fallback and may stay null.
        ComponentKinds.Register<SpriteFontComponent>("SpriteFontComponent", f => f
            .Add("name", c => c.name, (c, v) => c.name = v ?? "")
            .Add("sheet", c => c.sprite!, (c, v) => c.sprite = v)
            .Add("fontBase", c => c.fontBase, (c, v) => c.fontBase = v)
            .Add("fontSize", c => c.fontSize, (c, v) => c.fontSize = v)
            .Add("lineSpacing", c => c.lineSpacing, (c, v) => c.lineSpacing = v)
            .Add("characters", c => c.characters, (c, v) => c.characters = v ?? SpriteFontComponent.DefaultCharacters));
        // A null list is replaced by a new empty one, made anew at each setter call, so two
        // components loaded without items do not share a list and adding to one leaves the other
        // alone. The background image gets no such fallback.
        ComponentKinds.Register<UIBackgroundManager>("UIBackgroundManager", f => f
            .Add("background", c => c.m_ImageBackground!, (c, v) => c.m_ImageBackground = v)
            .Add("sceneItems", c => c.m_ListSceneItem, (c, v) => c.m_ListSceneItem = v ?? new())
            .Add("loadingSprites", c => c.m_ListLoadingSprite, (c, v) => c.m_ListLoadingSprite = v ?? new()));
    }
}
