/*
 * Turns clips, controllers and override controllers into byte arrays and back, and ties those
 * converters to the asset system through Register. Each encoder writes a head and then bare values
 * in a fixed order, with no field names, so its decoder must read the same values in the same
 * order and finish with the end check. Clips and base controllers are written as references
 * resolved through a locator or the read context, not embedded. Decoded clips and controllers are
 * tested with their own Problem method before they are returned. The methods share no state;
 * transitions go through one writer and reader pair.
 */
using Encore.Engine.Assets;
using Encore.Engine.Assets.Serialization;

namespace Encore.Engine.Animation.Storage;

/// <summary>
/// The "animationClip", "animatorController" and "overrideController" kinds. Clips keep their length, wrap mode,
/// keys per bone path and events; controllers their parameters, states (each clip a reference), transitions
/// with conditions, any-state transitions and default state; overrides their base controller and swaps by
/// clip name. References go by bundle and name, so a controller may play clips of its own bundle or of a
/// dependency. A clip or controller that could not be played (keys out of order, two states of one name) is
/// damaged and loads as nothing; a referenced clip that is missing loads as none (one error line). Animators
/// store their controller reference and speed.
/// </summary>
internal sealed class AnimationKinds : IStoredKinds
{
    /// <summary>
    /// Pairs each asset type with its encoder and decoder. The animator is a component, so it is
    /// described by named properties instead; its kind name follows the class name, and renaming
    /// Animator would change the name it is registered under.
    /// </summary>
    public void Register()
    {
        AssetKinds.Register<AnimationClip>(AssetKinds.AnimationClip, EncodeClip, DecodeClip);
        AssetKinds.Register<AnimatorController>(AssetKinds.AnimatorController, EncodeController, DecodeController);
        AssetKinds.Register<AnimatorOverrideController>(AssetKinds.OverrideController, EncodeOverride, DecodeOverride);
        ComponentKinds.Register<Animator>(nameof(Animator), f => f
            .Add("controller", c => c.Controller, (c, v) => c.Controller = v)
            .Add("speed", c => c.Speed, (c, v) => c.Speed = v));
    }

    public static byte[] EncodeClip(AnimationClip clip, IAssetLocator? locator)
    {
        var w = new ByteWriter(256);
        KindData.Head(w);
        w.F32(clip.Length);
        KindData.Enum(w, clip.WrapMode);
        // A curve is its bone path followed by three key lists in the order position, rotation,
        // scale. The order is all that tells position from scale, since both hold the same kind of
        // key.
        KindData.Array(w, clip.Curves, (o, curve) =>
        {
            o.Str(curve.Path);
            KindData.Array(o, curve.Position, (k, key) => { k.F32(key.Time); KindData.V3(k, key.Value); });
            KindData.Array(o, curve.Rotation, (k, key) => { k.F32(key.Time); KindData.Q(k, key.Value); });
            KindData.Array(o, curve.Scale, (k, key) => { k.F32(key.Time); KindData.V3(k, key.Value); });
        });
        KindData.Array(w, clip.Events, (o, e) =>
        {
            o.F32(e.Time);
            o.Str(e.Function);
            KindData.Enum(o, e.ArgumentKind);
            // The flag keeps a null string distinct from a present one: null writes only false,
            // anything else writes true and then the text.
            o.Bool(e.StringArgument is not null);
            if (e.StringArgument is { } s) o.Str(s);
            // Both numbers are written whatever the argument kind is, so the reader needs no
            // branch on it.
            o.F32(e.FloatArgument);
            o.I32(e.IntArgument);
        });
        return w.ToArray();
    }

    public static AnimationClip DecodeClip(AssetReadContext c)
    {
        var r = c.Reader();
        KindData.Head(r, "clip");
        // The name comes from the read context because the encoder does not write it. Initializers
        // run in textual order, here and in the other decoders, so swapping Length and WrapMode
        // would read the wrong bytes.
        var clip = new AnimationClip { Name = c.Name, Length = r.F32(), WrapMode = KindData.Enum<WrapMode>(r) };
        // The path is a constructor argument and is therefore read before the three key lists in
        // the initializer.
        clip.Curves = KindData.List(r, 4, o => new BoneCurve(o.Str())
        {
            Position = KindData.List(o, 16, k => new VectorKey(k.F32(), KindData.V3(k))),
            Rotation = KindData.List(o, 20, k => new RotationKey(k.F32(), KindData.Q(k))),
            Scale = KindData.List(o, 16, k => new VectorKey(k.F32(), KindData.V3(k))),
        });
        clip.Events = KindData.List(r, 15, o =>
        {
            var e = new AnimationEvent { Time = o.F32(), Function = o.Str(), ArgumentKind = KindData.Enum<EventArgumentKind>(o) };
            if (o.Bool()) e.StringArgument = o.Str();
            e.FloatArgument = o.F32();
            e.IntArgument = o.I32();
            return e;
        });
        KindData.End(r, "clip");
        // Tested only once everything has been read, as the check needs the complete clip.
        // Throwing means a half-usable clip is not handed on.
        if (clip.Problem() is { } problem) throw new AssetFormatException($"the clip cannot be played: {problem}");
        return clip;
    }

    public static byte[] EncodeController(AnimatorController controller, IAssetLocator? locator)
    {
        var w = new ByteWriter(256);
        KindData.Head(w);
        KindData.Array(w, controller.Parameters, (o, p) =>
        {
            o.Str(p.Name);
            KindData.Enum(o, p.Type);
            o.F32(p.DefaultFloat);
            o.I32(p.DefaultInt);
            o.Bool(p.DefaultBool);
        });
        KindData.Array(w, controller.States, (o, s) =>
        {
            o.Str(s.Name);
            // Two states playing one clip each write a reference to it, so its keys are not
            // repeated here.
            KindData.Ref(o, s.Clip, locator);
            o.F32(s.Speed);
            KindData.Array(o, s.Transitions, WriteTransition);
        });
        KindData.Array(w, controller.AnyStateTransitions, WriteTransition);
        // A flag precedes the default state's name, so a controller without one reads back as null
        // rather than naming a state.
        w.Bool(controller.DefaultState is not null);
        if (controller.DefaultState is { } d) w.Str(d);
        return w.ToArray();
    }

    public static AnimatorController DecodeController(AssetReadContext c)
    {
        var r = c.Reader();
        KindData.Head(r, "controller");
        var controller = new AnimatorController { Name = c.Name };
        controller.Parameters = KindData.List(r, 11, o => new AnimatorParameter
        {
            Name = o.Str(), Type = KindData.Enum<AnimatorParameterType>(o), DefaultFloat = o.F32(), DefaultInt = o.I32(), DefaultBool = o.Bool(),
        });
        // Each state's own transitions are nested in its record and read last, matching the
        // encoder: name, clip, speed, transitions.
        controller.States = KindData.List(r, 7, o => new AnimatorState
        {
            Name = o.Str(), Clip = KindData.Ref<AnimationClip>(o, c), Speed = o.F32(), Transitions = KindData.List(o, 11, ReadTransition),
        });
        controller.AnyStateTransitions = KindData.List(r, 11, ReadTransition);
        if (r.Bool()) controller.DefaultState = r.Str();
        KindData.End(r, "controller");
        // For example, two states named Run make Problem return "it has two states named Run",
        // which becomes the end of the exception's message. The default state must have been read
        // by now, because Problem looks it up among the state names.
        if (controller.Problem() is { } problem) throw new AssetFormatException($"the controller cannot be played: {problem}");
        return controller;
    }

    public static byte[] EncodeOverride(AnimatorOverrideController o, IAssetLocator? locator)
    {
        var w = new ByteWriter(64);
        KindData.Head(w);
        KindData.Ref(w, o.Base, locator);
        KindData.Array(w, o.Overrides, (x, swap) => { x.Str(swap.Original); KindData.Ref(x, swap.Replacement, locator); });
        return w.ToArray();
    }

    /// <summary>
    /// Unlike the other two decoders, this one runs no Problem test. A swap whose replacement is
    /// null is passed over by Resolve, so the base's clip plays. Setting Original and Replacement
    /// also raises ClipOverride.Edits, which makes every override controller rebuild its resolved
    /// clips on next use.
    /// </summary>
    public static AnimatorOverrideController DecodeOverride(AssetReadContext c)
    {
        var r = c.Reader();
        KindData.Head(r, "override controller");
        var o = new AnimatorOverrideController { Name = c.Name, Base = KindData.Ref<AnimatorController>(r, c) };
        o.Overrides = KindData.List(r, 2, x => new ClipOverride { Original = x.Str(), Replacement = KindData.Ref<AnimationClip>(x, c) });
        KindData.End(r, "override controller");
        return o;
    }

    /// <summary>
    /// Serves both state and any-state transitions, so a change here alters both lists and must be
    /// matched in ReadTransition. The exit time is written even when HasExitTime is false, which
    /// lets a switched-off value survive a round trip.
    /// </summary>
    private static void WriteTransition(ByteWriter w, AnimatorTransition t)
    {
        w.Str(t.Destination);
        KindData.Array(w, t.Conditions, (o, cond) => { o.Str(cond.Parameter); KindData.Enum(o, cond.Mode); o.F32(cond.Threshold); });
        w.Bool(t.HasExitTime);
        w.F32(t.ExitTime);
        w.F32(t.Duration);
    }

    /// <summary>
    /// The initializer's order is the read order: destination, conditions, exit flag, exit time,
    /// duration. Exchanging the last two would compile and silently swap them, as both are floats.
    /// </summary>
    private static AnimatorTransition ReadTransition(ByteReader r) => new()
    {
        Destination = r.Str(),
        Conditions = KindData.List(r, 6, o => new AnimatorCondition { Parameter = o.Str(), Mode = KindData.Enum<ConditionMode>(o), Threshold = o.F32() }),
        HasExitTime = r.Bool(),
        ExitTime = r.F32(),
        Duration = r.F32(),
    };
}
