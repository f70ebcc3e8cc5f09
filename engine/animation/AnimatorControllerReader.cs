/*
 * Turns the JSON text of an animation controller into a checked AnimatorController, resolving
 * names as it goes. Read takes the parameters first, then hands each layer to ReadLayer, which
 * reads the states through ReadState before the transitions through ReadTransition and Condition.
 * That order matters, because blends and conditions keep a parameter's index in the list, and
 * transitions keep a state's index in its layer. The first rule that is broken ends the read with
 * an exception carrying the file and the field path, so no partly built controller is returned.
 * Nothing is kept between calls; the lists and the clip lookup are passed down as arguments.
 */
using System.Globalization;
using System.Text.Json;

namespace Hearth;

/// <summary>
/// Reads a controller document: parameters, then layers of states (a clip, a 1D blend, or empty) and transitions.
/// Conditions are short texts: "Punch" (trigger set or bool true), "!Running", "MovementSpeed &gt; 0.1",
/// "PunchAnimation == 2"; a transition from "Any" is checked from every state.
/// <code>
/// { "parameters": { "MovementSpeed": "float", "Punch": "trigger" },
///   "layers": [ { "name": "Base", "default": "Locomotion",
///     "states": { "Locomotion": { "blend": { "parameter": "MovementSpeed",
///                                            "clips": [ { "clip": "Idle", "threshold": 0 }, { "clip": "Run", "threshold": 0.12 } ] } },
///                 "Punch": { "clip": "PunchJab" } },
///     "transitions": [ { "from": "Any", "to": "Punch", "when": ["Punch"], "fade": 0.05 },
///                      { "from": "Punch", "to": "Locomotion", "exitTime": 0.9, "fade": 0.2 } ] } ] }
/// </code>
/// </summary>
public static class AnimatorControllerReader
{
    /// <summary>
    /// The clips callback maps a clip name to a clip. A null result or a ContentException from it
    /// is turned into an error at the field that named the clip (see Clip). The file argument
    /// serves the error messages, while name becomes the controller's own name.
    /// </summary>
    public static AnimatorController Read(string file, string name, string json, Func<string, AnimationClip?> clips)
    {
        using JsonDocument doc = AnimationJson.Parse(file, json);
        // Elements taken from the root are readable only until the document is disposed on return,
        // so what goes into the controller is strings, numbers, indexes and clips, not JSON
        // elements.
        JsonElement root = doc.RootElement;
        AnimationJson.RequireObject(file, root, string.Empty);
        AnimationJson.OnlyFields(file, root, string.Empty, "parameters", "layers");
        // Positions in this list are the indexes that blends and conditions store. The list is
        // copied in the same order into the controller, so sorting or filtering it after the
        // layers are read would point them at other parameters. It stays empty when the document
        // has no "parameters".
        var parameters = new List<AnimatorParameter>();
        if (root.TryGetProperty("parameters", out var parameterList))
        {
            AnimationJson.RequireObject(file, parameterList, "parameters");
            foreach (var p in parameterList.EnumerateObject())
            {
                string field = "parameters." + p.Name;
                AnimatorParameterType type = AnimationJson.Text(file, p.Value, field) switch
                {
                    "float" => AnimatorParameterType.Float,
                    "int" => AnimatorParameterType.Int,
                    "bool" => AnimatorParameterType.Bool,
                    "trigger" => AnimatorParameterType.Trigger,
                    var other => throw AnimationJson.Problem(file, field, $"unknown parameter kind '{other}'; expected float, int, bool or trigger"),
                };
                // Enumerating a JSON object can yield the same name twice. Catching it here
                // reports the field, where the AnimatorController constructor would throw an
                // ArgumentException without file or path.
                if (parameters.Exists(x => x.Name == p.Name))
                {
                    throw AnimationJson.Problem(file, field, "declared twice");
                }

                parameters.Add(new AnimatorParameter(p.Name, type));
            }
        }

        JsonElement layerList = AnimationJson.Array(file, AnimationJson.Required(file, root, "layers", string.Empty), "layers");
        var layers = new List<AnimatorLayer>();
        int index = 0;
        foreach (var layer in layerList.EnumerateArray())
        {
            AnimatorLayer read = ReadLayer(file, layer, $"layers[{index}]", parameters, clips);
            // The comparison is exact, so "Base" and "base" count as two layers. The index has not
            // moved on yet and still names the layer being read.
            if (layers.Exists(x => x.Name == read.Name))
            {
                throw AnimationJson.Problem(file, $"layers[{index}].name", $"a layer named '{read.Name}' comes earlier; layer names are unique");
            }

            layers.Add(read);
            index++;
        }

        // An empty "layers" array gets this far. The constructor refuses it too, but without
        // naming the file and field.
        if (layers.Count == 0)
        {
            throw AnimationJson.Problem(file, "layers", "needs at least one layer");
        }

        return new AnimatorController(name, [.. parameters], [.. layers]);
    }

    private static AnimatorLayer ReadLayer(string file, JsonElement layer, string field, List<AnimatorParameter> parameters, Func<string, AnimationClip?> clips)
    {
        AnimationJson.RequireObject(file, layer, field);
        AnimationJson.OnlyFields(file, layer, field, "name", "default", "weight", "mask", "states", "transitions");
        string name = AnimationJson.Text(file, AnimationJson.Required(file, layer, "name", field), field + ".name");
        float weight = AnimationJson.OptionalNumber(file, layer, "weight", field, 1f);
        // Both ends are allowed: 0 and 1 pass, 1.5 is refused. A layer without a weight gets 1.
        if (weight is < 0f or > 1f)
        {
            throw AnimationJson.Problem(file, field + ".weight", $"a layer weight is 0 to 1, got {weight.ToString(CultureInfo.InvariantCulture)}");
        }
        // A missing mask stays null, while an empty "mask" list becomes an empty array, so the
        // layer can tell the two apart. Bone names are taken as written and not checked here
        // against a skeleton.
        string[]? mask = null;
        if (layer.TryGetProperty("mask", out var maskList))
        {
            AnimationJson.Array(file, maskList, field + ".mask");
            var bones = new List<string>();
            int m = 0;
            foreach (var bone in maskList.EnumerateArray())
            {
                bones.Add(AnimationJson.Text(file, bone, $"{field}.mask[{m++}]"));
            }

            mask = [.. bones];
        }

        // States come before "default" and "transitions" whatever their order in the document,
        // since both of those look up names in the finished list.
        JsonElement stateList = AnimationJson.Required(file, layer, "states", field);
        AnimationJson.RequireObject(file, stateList, field + ".states");
        var states = new List<AnimatorState>();
        foreach (var s in stateList.EnumerateObject())
        {
            states.Add(ReadState(file, s.Name, s.Value, $"{field}.states.{s.Name}", parameters, clips));
        }

        if (states.Count == 0)
        {
            throw AnimationJson.Problem(file, field + ".states", "needs at least one state");
        }

        // Without a "default" the layer starts in the first state listed, which exists because an
        // empty list was refused above.
        int defaultState = 0;
        if (layer.TryGetProperty("default", out var d))
        {
            string defaultName = AnimationJson.Text(file, d, field + ".default");
            defaultState = states.FindIndex(x => x.Name == defaultName);
            if (defaultState < 0)
            {
                throw AnimationJson.Problem(file, field + ".default", $"no state '{defaultName}' in this layer");
            }
        }

        var transitions = new List<AnimatorTransition>();
        if (layer.TryGetProperty("transitions", out var transitionList))
        {
            AnimationJson.Array(file, transitionList, field + ".transitions");
            int i = 0;
            foreach (var t in transitionList.EnumerateArray())
            {
                // The counter only feeds the field path, so the second entry of the first layer is
                // reported as layers[0].transitions[1].
                transitions.Add(ReadTransition(file, t, $"{field}.transitions[{i++}]", states, parameters));
            }
        }

        return new AnimatorLayer(name, [.. states], [.. transitions], defaultState, weight, mask);
    }

    /// <summary>
    /// Picks one of three shapes: a "clip" gives a state that plays a single clip, a "blend" gives
    /// a 1D blend, and neither gives an empty state. The speed is read before the choice because
    /// all three take it, with 1 when absent.
    /// </summary>
    private static AnimatorState ReadState(string file, string name, JsonElement state, string field, List<AnimatorParameter> parameters, Func<string, AnimationClip?> clips)
    {
        AnimationJson.RequireObject(file, state, field);
        AnimationJson.OnlyFields(file, state, field, "clip", "blend", "speed");
        float speed = AnimationJson.OptionalNumber(file, state, "speed", field, 1f);
        if (state.TryGetProperty("clip", out var clipName))
        {
            if (state.TryGetProperty("blend", out _))
            {
                throw AnimationJson.Problem(file, field, "a state plays either a clip or a blend, not both");
            }

            return new AnimatorState(name, clip: Clip(file, clipName, field + ".clip", clips), speed: speed);
        }

        // Having neither field is valid, not an error: the state is made with only its name and
        // speed.
        if (!state.TryGetProperty("blend", out var blend))
        {
            return new AnimatorState(name, speed: speed);
        }

        string blendField = field + ".blend";
        AnimationJson.RequireObject(file, blend, blendField);
        AnimationJson.OnlyFields(file, blend, blendField, "parameter", "clips", "scaleSpeedAbove", "maxSpeedScale");
        int parameter = Parameter(file, AnimationJson.Required(file, blend, "parameter", blendField), blendField + ".parameter", parameters);
        // A blend compares its parameter with thresholds, so a bool or trigger is refused while
        // loading.
        if (parameters[parameter].Type is not (AnimatorParameterType.Float or AnimatorParameterType.Int))
        {
            throw AnimationJson.Problem(file, blendField + ".parameter", $"'{parameters[parameter].Name}' is a {parameters[parameter].Type}; a blend needs a float or int");
        }

        JsonElement list = AnimationJson.Array(file, AnimationJson.Required(file, blend, "clips", blendField), blendField + ".clips");
        var children = new List<BlendChild>();
        int i = 0;
        foreach (var child in list.EnumerateArray())
        {
            string childField = $"{blendField}.clips[{i++}]";
            AnimationJson.RequireObject(file, child, childField);
            AnimationJson.OnlyFields(file, child, childField, "clip", "threshold");
            AnimationClip clip = Clip(file, AnimationJson.Required(file, child, "clip", childField), childField + ".clip", clips);
            float threshold = AnimationJson.Number(file, AnimationJson.Required(file, child, "threshold", childField), childField + ".threshold");
            // Thresholds must rise strictly, so the children end up sorted with no two alike: 0
            // then 0.12 passes, 0 then 0 or 0.12 then 0.1 is refused. The first clip has nothing
            // before it and may have any threshold, even a negative one.
            if (children.Count > 0 && threshold <= children[^1].Threshold)
            {
                throw AnimationJson.Problem(file, childField + ".threshold", $"thresholds must rise from clip to clip ({threshold} after {children[^1].Threshold})");
            }

            children.Add(new BlendChild(clip, threshold));
        }

        if (children.Count == 0)
        {
            throw AnimationJson.Problem(file, blendField + ".clips", "needs at least one clip");
        }

        // Speed scaling is off unless asked for. The maximum, 2 when absent, is passed on either
        // way.
        bool scale = AnimationJson.OptionalBool(file, blend, "scaleSpeedAbove", blendField, false);
        float maxScale = AnimationJson.OptionalNumber(file, blend, "maxSpeedScale", blendField, 2f);
        return new AnimatorState(name, blend: new BlendTree1D(parameter, [.. children], scale, maxScale), speed: speed);
    }

    /// <summary>
    /// Both ends are looked up among the states of the same layer, so a transition cannot lead into
    /// another layer.
    /// </summary>
    private static AnimatorTransition ReadTransition(string file, JsonElement t, string field, List<AnimatorState> states, List<AnimatorParameter> parameters)
    {
        AnimationJson.RequireObject(file, t, field);
        AnimationJson.OnlyFields(file, t, field, "from", "to", "when", "fade", "exitTime", "canTransitionToSelf");
        string fromName = AnimationJson.Text(file, AnimationJson.Required(file, t, "from", field), field + ".from");
        // "Any" is tested before the state lookup, which makes it a reserved word in "from". In
        // "to" it has no special meaning and is looked up like other names.
        int from = fromName == "Any" ? AnimatorTransition.AnyState : StateIndex(file, fromName, field + ".from", states);
        int to = StateIndex(file, AnimationJson.Text(file, AnimationJson.Required(file, t, "to", field), field + ".to"), field + ".to", states);
        var conditions = new List<TransitionCondition>();
        if (t.TryGetProperty("when", out var when))
        {
            AnimationJson.Array(file, when, field + ".when");
            int i = 0;
            foreach (var c in when.EnumerateArray())
            {
                string conditionField = $"{field}.when[{i++}]";
                conditions.Add(Condition(file, AnimationJson.Text(file, c, conditionField), conditionField, parameters));
            }
        }

        // Null means no exit time was given, which keeps it distinct from an explicit 0.
        float? exitTime = null;
        if (t.TryGetProperty("exitTime", out var exit))
        {
            exitTime = AnimationJson.Number(file, exit, field + ".exitTime");
        }

        // An empty "when" list counts the same as a missing one. An exit time alone is enough, and
        // so is a single condition.
        if (conditions.Count == 0 && exitTime == null)
        {
            throw AnimationJson.Problem(file, field, "a transition needs conditions (\"when\") or an exit time, or it would fire every frame");
        }

        // A missing fade becomes 0.1; an explicit 0 is accepted.
        float fade = AnimationJson.OptionalNumber(file, t, "fade", field, 0.1f);
        if (fade < 0f)
        {
            throw AnimationJson.Problem(file, field + ".fade", "a fade cannot be negative");
        }

        bool self = AnimationJson.OptionalBool(file, t, "canTransitionToSelf", field, false);
        return new AnimatorTransition(from, to, [.. conditions], fade, exitTime, self);
    }

    /// <summary>
    /// Parses one condition by its number of words. "!Running" is one word and gives IfNot on the
    /// index of Running; "MovementSpeed &gt; 0.1" is three and gives Greater with 0.1. Empty text,
    /// two words or more than three are refused.
    /// </summary>
    private static TransitionCondition Condition(string file, string text, string field, List<AnimatorParameter> parameters)
    {
        // Repeated spaces are ignored, but the spaces around the operator are required:
        // "MovementSpeed>0.1" stays one word and is looked up whole as a parameter name. For the
        // same reason a parameter whose name contains a space cannot be used in a condition.
        string[] parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 1)
        {
            bool negate = parts[0].StartsWith('!');
            string name = negate ? parts[0][1..] : parts[0];
            int p = ParameterByName(file, name, field, parameters);
            AnimatorParameterType type = parameters[p].Type;
            // A bare name suits a bool or a trigger, and "!" suits only a bool. Float and int
            // parameters need the three-word form.
            if (type is not (AnimatorParameterType.Bool or AnimatorParameterType.Trigger) || (negate && type == AnimatorParameterType.Trigger))
            {
                throw AnimationJson.Problem(file, field, $"'{text}': a {type} parameter is compared with a value (\"{name} > 0.5\")");
            }

            return new TransitionCondition(p, negate ? ConditionMode.IfNot : ConditionMode.If);
        }

        // The length is tested first, so parts[2] is read only when it exists. Parsing with the
        // invariant culture keeps "0.1" the same number on machines that write decimals with a
        // comma. The finite test is needed because float parsing accepts "NaN".
        if (parts.Length != 3 || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
        {
            throw AnimationJson.Problem(file, field, $"'{text}' is not a condition; expected \"Name\", \"!Name\" or \"Name > 0.5\" (>, <, ==, !=)");
        }

        int parameter = ParameterByName(file, parts[0], field, parameters);
        // Int parameters are compared with a float value too, so "PunchAnimation == 2" is stored
        // with 2 as a float.
        if (parameters[parameter].Type is not (AnimatorParameterType.Float or AnimatorParameterType.Int))
        {
            throw AnimationJson.Problem(file, field, $"'{text}': '{parts[0]}' is a {parameters[parameter].Type}; only float and int parameters compare with values");
        }

        // Only these four operators exist; ">=" for example ends in the error.
        ConditionMode mode = parts[1] switch
        {
            ">" => ConditionMode.Greater,
            "<" => ConditionMode.Less,
            "==" => ConditionMode.Equals,
            "!=" => ConditionMode.NotEqual,
            _ => throw AnimationJson.Problem(file, field, $"'{text}': unknown comparison '{parts[1]}'; expected >, <, == or !="),
        };
        return new TransitionCondition(parameter, mode, value);
    }

    /// <summary>
    /// Separates two failures of the lookup: null means there is no such clip, while a
    /// ContentException means the clip was found unusable.
    /// </summary>
    private static AnimationClip Clip(string file, JsonElement element, string field, Func<string, AnimationClip?> clips)
    {
        string name = AnimationJson.Text(file, element, field);
        AnimationClip? clip;
        try
        {
            clip = clips(name);
        }
        catch (ContentException e)
        {
            // Rethrown with this document's file and field, so the message points at the
            // reference, while the original exception is kept as the inner one. Other exception
            // types pass through unchanged.
            throw new ContentException(file, null, field, $"clip '{name}' cannot be used: {e.Message}", e);
        }

        return clip ?? throw AnimationJson.Problem(file, field, $"no clip '{name}'");
    }

    private static int Parameter(string file, JsonElement element, string field, List<AnimatorParameter> parameters) =>
        ParameterByName(file, AnimationJson.Text(file, element, field), field, parameters);

    /// <summary>
    /// Names match exactly, including case. The -1 of a failed search never leaves this method, so
    /// callers can index the list with the result straight away.
    /// </summary>
    private static int ParameterByName(string file, string name, string field, List<AnimatorParameter> parameters)
    {
        int i = parameters.FindIndex(p => p.Name == name);
        return i >= 0 ? i : throw AnimationJson.Problem(file, field, $"unknown parameter '{name}'");
    }

    /// <summary>
    /// Gives the position that the transition stores, so it must be searched in the same list, in
    /// the same order, that becomes the layer's states.
    /// </summary>
    private static int StateIndex(string file, string name, string field, List<AnimatorState> states)
    {
        int i = states.FindIndex(s => s.Name == name);
        return i >= 0 ? i : throw AnimationJson.Problem(file, field, $"no state '{name}' in this layer");
    }
}
