/*
 * Builds a controller holding a state, a transition, a parameter, two curves and an event, sends
 * it through JSON and back, and samples values from each depth of the result.
 */
using System.Numerics;
using System.Text.Json;
using Encore.Engine.Animation;

namespace Encore.Engine.Tests.Animation;

/// <summary>Clips and controllers are plain data: they survive a round trip through a general serializer.</summary>
public class AssetDataTests
{
    /// <summary>
    /// Vector3 and Quaternion keep their components in public fields, which System.Text.Json skips
    /// by default; without this option the key values would be lost.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    [Fact]
    public void ControllerWithItsClipsRoundTripsThroughJson()
    {
        var clip = Clips.Slide("walk", 0, 2, 1f, WrapMode.Loop).AddEvent(0.5f, "Step", "left");
        clip.Curve("Hips/Spine").Rotation.Add(new RotationKey(0f, Quaternion.CreateFromYawPitchRoll(1, 0, 0)));
        var c = new AnimatorController { Name = "body", DefaultState = "Walk" };
        c.AddParameter("run", AnimatorParameterType.Bool);
        c.AddState("Walk", clip, 1.5f).AddTransition("Walk", 0.2f).When("run", ConditionMode.If);

        var back = JsonSerializer.Deserialize<AnimatorController>(JsonSerializer.Serialize(c, Options), Options)!;

        Assert.Null(back.Problem());
        var state = back.FindState("Walk")!;
        Assert.Equal(1.5f, state.Speed);
        Assert.Equal(ConditionMode.If, state.Transitions[0].Conditions[0].Mode);
        var walk = state.Clip!;
        Assert.Equal(WrapMode.Loop, walk.WrapMode);
        // Halfway through a slide from 0 to 2 lies X = 1, so both keys must have kept their times
        // and values.
        Assert.Equal(new Vector3(1, 0, 0), ClipSampler.Sample(walk.Curves[0].Position, 0.5f));
        // Slide adds the Hips curve first, which makes Hips/Spine the curve at index 1.
        Assert.Equal(clip.Curves[1].Rotation[0].Value, walk.Curves[1].Rotation[0].Value);
        Assert.Equal("left", walk.Events[0].Argument);
    }
}
