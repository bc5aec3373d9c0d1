/*
 * Stores the live parameter values that drive an animator's transitions. Names map to positions in
 * an array, built from the controller's definition on first use and dropped when the controller
 * changes or the animator is cloned, which brings the defaults back. The public accessors go
 * through Slot, which checks name and type, while the transition code reads values with
 * ConditionHolds and clears triggers with ConsumeTrigger once a transition is taken.
 */
namespace Encore.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Null until built; set and cleared together with the index, whose numbers point into this
    /// array.
    /// </summary>
    private ParameterValue[]? _parameters;
    private Dictionary<string, int>? _parameterIndex;

    private struct ParameterValue
    {
        public AnimatorParameterType Type;
        public float Float;
        public int Int;
        public bool Bool;   // bools and triggers
    }

    public void SetBool(string name, bool value)
    {
        if (Slot(name, AnimatorParameterType.Bool) is int i) _parameters![i].Bool = value;
    }

    public bool GetBool(string name) => Slot(name, AnimatorParameterType.Bool) is int i && _parameters![i].Bool;

    public void SetInteger(string name, int value)
    {
        if (Slot(name, AnimatorParameterType.Int) is int i) _parameters![i].Int = value;
    }

    /// <summary>
    /// Reads 0 when there is no controller, the name is unknown or the type differs.
    /// </summary>
    public int GetInteger(string name) => Slot(name, AnimatorParameterType.Int) is int i ? _parameters![i].Int : 0;

    public void SetFloat(string name, float value)
    {
        if (Slot(name, AnimatorParameterType.Float) is int i) _parameters![i].Float = value;
    }

    public float GetFloat(string name) => Slot(name, AnimatorParameterType.Float) is int i ? _parameters![i].Float : 0f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        if (Slot(name, AnimatorParameterType.Trigger) is int i) _parameters![i].Bool = true;
    }

    public void ResetTrigger(string name)
    {
        if (Slot(name, AnimatorParameterType.Trigger) is int i) _parameters![i].Bool = false;
    }

    /// <summary>True while the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Slot(name, AnimatorParameterType.Trigger) is int i && _parameters![i].Bool;

    public bool HasParameter(string name) => Prepare() && _parameterIndex!.ContainsKey(name);

    private void BuildParameters(AnimatorController def)
    {
        _parameterIndex = new Dictionary<string, int>(def.Parameters.Count);
        var values = new List<ParameterValue>(def.Parameters.Count);
        foreach (var p in def.Parameters)
        {
            // The first of several parameters with the same name wins. Skipped entries take no
            // position, so values.Count stays the right index for the next one.
            if (p is null || _parameterIndex.ContainsKey(p.Name)) continue;
            _parameterIndex[p.Name] = values.Count;
            // A trigger starts unset even if its default is true; only a bool takes DefaultBool.
            values.Add(new ParameterValue { Type = p.Type, Float = p.DefaultFloat, Int = p.DefaultInt, Bool = p.Type == AnimatorParameterType.Bool && p.DefaultBool });
        }
        _parameters = values.ToArray();
    }

    /// <summary>
    /// Finds the array position for a name of exactly this type, or null after a report. Prepare
    /// builds the values if needed, so parameters can be set before the first animation pass.
    /// </summary>
    private int? Slot(string name, AnimatorParameterType type)
    {
        if (!Prepare())
        {
            Report("noctl:" + name, $"the animator has no controller, so the parameter {name} is not there");
            return null;
        }
        if (!_parameterIndex!.TryGetValue(name, out int i))
        {
            // Shares its key with the report in ConditionHolds, so an unknown name is logged once
            // whichever finds it first.
            Report("param:" + name, $"the animator has no parameter {name}");
            return null;
        }
        if (_parameters![i].Type != type)
        {
            Report("ptype:" + name, $"the parameter {name} is a {_parameters[i].Type}, not a {type}");
            return null;
        }
        return i;
    }

    /// <summary>
    /// Needs the parameters already built, which Advance ensures through Prepare before it tests
    /// transitions. An unknown parameter fails the condition and so blocks its transition.
    /// </summary>
    private bool ConditionHolds(AnimatorCondition c)
    {
        if (!_parameterIndex!.TryGetValue(c.Parameter, out int i))
        {
            Report("param:" + c.Parameter, $"a transition tests the unknown parameter {c.Parameter}");
            return false;
        }
        ref var p = ref _parameters![i];
        float value = p.Type switch
        {
            AnimatorParameterType.Float => p.Float,
            AnimatorParameterType.Int => p.Int,
            _ => p.Bool ? 1f : 0f,
        };
        // For an int, equality cuts the threshold to a whole number, while Greater and Less
        // compare it as it is: with threshold 2.7, the value 2 passes both Equals and Less.
        return c.Mode switch
        {
            ConditionMode.If => p.Bool,
            ConditionMode.IfNot => !p.Bool,
            ConditionMode.Greater => value > c.Threshold,
            ConditionMode.Less => value < c.Threshold,
            ConditionMode.Equals => p.Type == AnimatorParameterType.Int ? p.Int == (int)c.Threshold : value == c.Threshold,
            ConditionMode.NotEqual => p.Type == AnimatorParameterType.Int ? p.Int != (int)c.Threshold : value != c.Threshold,
            _ => false,
        };
    }

    /// <summary>
    /// Called for every condition of a taken transition, so the type check is what lets plain bools
    /// keep their value.
    /// </summary>
    private void ConsumeTrigger(string name)
    {
        if (_parameterIndex!.TryGetValue(name, out int i) && _parameters![i].Type == AnimatorParameterType.Trigger)
            _parameters[i].Bool = false;
    }
}
