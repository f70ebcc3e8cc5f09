/*
 * Plays a controller's states on a skeleton and writes the resulting local bone poses once per
 * step. Step binds if needed, advances each layer, takes its transitions, poses the bones, calls
 * the reach handlers and last solves the limb goals. Bind turns bone names into indices and sizes
 * the pose buffers, and has to run again when the controller or skeleton changes. Parameters live
 * in one float array that the setters write and that transitions and blends read. Layers are mixed
 * in buffers from the bottom up, and the bones are touched just at the end.
 */
using System.Numerics;

namespace Hearth;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the <see cref="Skeleton"/> of the same object: parameters by name,
/// states with cross-fading transitions, layers, then the reach goals of hands and feet.
/// </summary>
/// <remarks>
/// Animators are stepped by the <see cref="AnimationSystem"/> once per frame, after the every-frame hooks, routines
/// and tweens and before the late hooks, so late hooks (cameras) see this frame's pose. A disabled animator
/// leaves the bones where they are.
/// </remarks>
public sealed class Animator : Component
{
    /// <summary>
    /// Goals are stored in arrays indexed by the numeric value of IKGoal, so those values have to
    /// stay within 0 to 3.
    /// </summary>
    private const int GoalCount = 4;

    [SerializeField]
    private string _controllerName = string.Empty;

    [SerializeField]
    private AnimatorUpdateMode _updateMode = AnimatorUpdateMode.Normal;

    [SerializeField]
    private float _speed = 1f;

    private readonly Vector3[] _goalPositions = new Vector3[GoalCount];
    /// <summary>
    /// A default Quaternion is all zeros and not a rotation, so the goals start at identity.
    /// </summary>
    private readonly Quaternion[] _goalRotations = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    private readonly float[] _goalPositionWeights = new float[GoalCount];
    private readonly float[] _goalRotationWeights = new float[GoalCount];
    private readonly List<IAnimatorReach> _reachHandlers = [];
    private AnimatorController? _controller;
    private Skeleton? _skeleton;
    /// <summary>
    /// One float per parameter, in the controller's order. Booleans and triggers are 0 or 1, and
    /// integers are stored as floats, so whole numbers beyond 16,777,216 can lose their last
    /// digits.
    /// </summary>
    private float[] _values = [];
    private LayerPlayback[] _layers = [];
    /// <summary>
    /// Marks bones that a clip track of some layer can move through that layer's mask. Pose writes
    /// back just these, so other bones keep the transforms they have.
    /// </summary>
    private bool[] _animated = [];
    /// <summary>
    /// The pose being built this frame: it starts at rest and each layer mixes its result into it.
    /// </summary>
    private Quaternion[] _rotations = [];
    private Vector3[] _positions = [];
    /// <summary>
    /// The pose of the current layer's state, before fading and layer weight are applied.
    /// </summary>
    private Quaternion[] _motionRotations = [];
    private Vector3[] _motionPositions = [];
    /// <summary>
    /// Scratch for the second and later clips of a blend.
    /// </summary>
    private Quaternion[] _blendRotations = [];
    private Vector3[] _blendPositions = [];
    private HashSet<string>? _warned;
    /// <summary>
    /// True while the buffers and bone indices match the controller and skeleton.
    /// </summary>
    private bool _bound;

    /// <summary>The controller to play; setting one starts every layer in its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // Emptied so that binding loads the new controller's defaults, even when it has as
            // many parameters as the old one.
            _values = [];
            _bound = false;
            if (value != null && SceneObject != null)
            {
                Bind();
            }
        }
    }

    /// <summary>Content name of the controller (content/animation/controllers/NAME.json), loaded when the animator wakes.</summary>
    public string ControllerName
    {
        get => _controllerName;
        set => _controllerName = value;
    }

    public AnimatorUpdateMode UpdateMode
    {
        get => _updateMode;
        set => _updateMode = value;
    }

    /// <summary>Playback speed of every layer.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>The skeleton this animator poses: its own object's unless set (a rig built under it at run time).</summary>
    public Skeleton? Skeleton
    {
        get => _skeleton;
        set
        {
            _skeleton = value;
            // Binding waits for the next step or state switch. Parameter values survive it, but
            // the layers are built anew.
            _bound = false;
        }
    }

    public int LayerCount => _layers.Length;

    /// <summary>The transform of a humanoid bone of this model, or null.</summary>
    public Transform? GetBoneTransform(HumanBone bone) => (_skeleton ?? GetComponent<Skeleton>())?.GetBone(bone);

    public void AddReachHandler(IAnimatorReach handler)
    {
        if (!_reachHandlers.Contains(handler))
        {
            _reachHandlers.Add(handler);
        }
    }

    public void RemoveReachHandler(IAnimatorReach handler) => _reachHandlers.Remove(handler);

    /// <summary>
    /// Lets callers keep an index and avoid the lookup by name. The result is -1 without a
    /// controller or a match, and the index overloads accept that: setters then do nothing and
    /// getters return the zero value.
    /// </summary>
    public int ParameterIndex(string name) => _controller?.ParameterIndex(name) ?? -1;

    public void SetFloat(string name, float value) => SetValue(Lookup(name, AnimatorParameterType.Float), value);

    public void SetFloat(int parameter, float value) => SetValue(Checked(parameter, AnimatorParameterType.Float), value);

    public float GetFloat(string name) => GetValue(Lookup(name, AnimatorParameterType.Float));

    public float GetFloat(int parameter) => GetValue(Checked(parameter, AnimatorParameterType.Float));

    public void SetInteger(string name, int value) => SetValue(Lookup(name, AnimatorParameterType.Int), value);

    public void SetInteger(int parameter, int value) => SetValue(Checked(parameter, AnimatorParameterType.Int), value);

    public int GetInteger(string name) => (int)GetValue(Lookup(name, AnimatorParameterType.Int));

    public int GetInteger(int parameter) => (int)GetValue(Checked(parameter, AnimatorParameterType.Int));

    public void SetBool(string name, bool value) => SetValue(Lookup(name, AnimatorParameterType.Bool), value ? 1f : 0f);

    public bool GetBool(string name) => GetValue(Lookup(name, AnimatorParameterType.Bool)) != 0f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => SetValue(Lookup(name, AnimatorParameterType.Trigger), 1f);

    public void SetTrigger(int parameter) => SetValue(Checked(parameter, AnimatorParameterType.Trigger), 1f);

    public void ResetTrigger(string name) => SetValue(Lookup(name, AnimatorParameterType.Trigger), 0f);

    public void ResetTrigger(int parameter) => SetValue(Checked(parameter, AnimatorParameterType.Trigger), 0f);

    /// <summary>Whether a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name) => GetValue(Lookup(name, AnimatorParameterType.Trigger)) != 0f;

    /// <summary>Switches the layer that has the named state to it at once, without a fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Switch(stateName, 0f, normalizedTime);

    /// <summary>Fades the layer that has the named state to it over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration) => Switch(stateName, duration, 0f);

    /// <summary>Name of the state playing on a layer (the state being faded to, during a fade).</summary>
    public string CurrentStateName(int layer = 0) => layer < _layers.Length ? _layers[layer].CurrentState.Name : string.Empty;

    /// <summary>
    /// During a fade this matches the state being faded to, not the one being left.
    /// </summary>
    public bool IsPlaying(string stateName)
    {
        foreach (var layer in _layers)
        {
            if (layer.CurrentState.Name == stateName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Played lengths of the state on a layer: 0.5 halfway through, 1 at its end, 2.3 in its third loop.</summary>
    public float NormalizedTime(int layer = 0) => layer < _layers.Length ? _layers[layer].NormalizedTime : 0f;

    public bool IsInTransition(int layer = 0) => layer < _layers.Length && _layers[layer].Fading;

    /// <summary>
    /// A goal has no effect until one of its weights is above zero. Goals and weights stay as set
    /// from frame to frame.
    /// </summary>
    public void SetIKPosition(IKGoal goal, Vector3 worldPosition) => _goalPositions[(int)goal] = worldPosition;

    public void SetIKRotation(IKGoal goal, Quaternion worldRotation) => _goalRotations[(int)goal] = Quaternion.Normalize(worldRotation);

    public void SetIKPositionWeight(IKGoal goal, float weight) => _goalPositionWeights[(int)goal] = Math.Clamp(weight, 0f, 1f);

    public void SetIKRotationWeight(IKGoal goal, float weight) => _goalRotationWeights[(int)goal] = Math.Clamp(weight, 0f, 1f);

    public Vector3 GetIKPosition(IKGoal goal) => _goalPositions[(int)goal];

    public Quaternion GetIKRotation(IKGoal goal) => _goalRotations[(int)goal];

    public float GetIKPositionWeight(IKGoal goal) => _goalPositionWeights[(int)goal];

    public float GetIKRotationWeight(IKGoal goal) => _goalRotationWeights[(int)goal];

    /// <summary>Binds the controller to the skeleton again (after bones were added or renamed).</summary>
    public void Rebind()
    {
        // Bind returns at once while the flag is set, so it has to be cleared first. Parameter
        // values are kept if the controller still has the same number of them.
        _bound = false;
        Bind();
    }

    /// <summary>Advances the animation by <paramref name="deltaTime"/> seconds and poses the bones; the animation system calls it.</summary>
    public void Step(float deltaTime)
    {
        // Binding is tried again on each step, so an animator that gets its skeleton late starts
        // by itself.
        if (!_bound && !Bind())
        {
            return;
        }

        float dt = deltaTime * _speed;
        // Time advances before transitions are tested, so an exit time reached in this frame
        // counts in this frame. Layers go in order and share the parameters: a trigger used by a
        // lower layer is already cleared when a higher one tests it.
        for (int l = 0; l < _layers.Length; l++)
        {
            LayerPlayback layer = _layers[l];
            Advance(layer, dt);
            TakeTransition(layer);
        }

        Pose();
        // Handlers run between posing and solving, so they can read this frame's bones and set
        // goals that take effect in the same frame. The count is read anew on each turn, so a
        // handler may add another one during the loop.
        for (int i = 0; i < _reachHandlers.Count; i++)
        {
            _reachHandlers[i].OnAnimatorReach(this);
        }

        SolveGoals();
    }

    protected internal override void Awake()
    {
        // A controller set in code takes precedence over the name. A name without a file throws
        // here.
        if (_controller == null && _controllerName.Length > 0)
        {
            _controller = AnimationLibrary.Of().RequireController(_controllerName);
        }

        // Finds the handlers already on the object; one added later has to be registered through
        // AddReachHandler.
        foreach (var component in SceneObject.Components)
        {
            if (component is IAnimatorReach handler)
            {
                AddReachHandler(handler);
            }
        }

        Bind();
    }

    protected internal override void OnEnable() => AnimationSystem.Of().Add(this);

    protected internal override void OnDisable() => AnimationSystem.Of().Remove(this);

    /// <summary>
    /// Prepares what depends on both controller and skeleton, and returns false if either is
    /// missing. New LayerPlayback objects replace the old ones, so running states and fades are
    /// lost.
    /// </summary>
    private bool Bind()
    {
        if (_bound)
        {
            return true;
        }

        if (_controller == null)
        {
            return false;
        }

        // A skeleton set from outside is kept, and one found here is remembered for later binds.
        _skeleton ??= GetComponent<Skeleton>();
        if (_skeleton == null)
        {
            WarnOnce("skeleton", $"Animator on '{SceneObject.Name}' has no Skeleton on its object; nothing is animated.");
            return false;
        }

        AnimatorController controller = _controller;
        int bones = _skeleton.BoneCount;
        // A matching length means the values are current, so parameters set before the first bind
        // are not overwritten by defaults.
        if (_values.Length != controller.Parameters.Length)
        {
            ResetValues();
        }

        _animated = new bool[bones];
        _rotations = new Quaternion[bones];
        _positions = new Vector3[bones];
        _motionRotations = new Quaternion[bones];
        _motionPositions = new Vector3[bones];
        _blendRotations = new Quaternion[bones];
        _blendPositions = new Vector3[bones];
        _layers = new LayerPlayback[controller.Layers.Length];
        for (int l = 0; l < _layers.Length; l++)
        {
            AnimatorLayer layer = controller.Layers[l];
            var playback = new LayerPlayback(layer, bones);
            for (int b = 0; b < bones; b++)
            {
                // Without a mask the layer covers the whole skeleton. With one, bones start
                // excluded and the listed names switch them on.
                playback.Mask[b] = layer.Mask == null;
            }

            foreach (var boneName in layer.Mask ?? [])
            {
                int b = _skeleton.IndexOf(boneName);
                // Mask names that this skeleton lacks are skipped, so one controller can serve
                // different models.
                if (b >= 0)
                {
                    playback.Mask[b] = true;
                }
            }

            // Bindings are indexed by state, then clip, then track, and hold bone indices. A
            // single-clip state has one entry, a blend has one per child and an empty state has
            // none.
            for (int s = 0; s < layer.States.Length; s++)
            {
                AnimatorState state = layer.States[s];
                if (state.Clip != null)
                {
                    playback.Bindings[s] = [BindClip(state.Clip, playback.Mask)];
                }
                else if (state.Blend != null)
                {
                    var children = state.Blend.Children;
                    playback.Bindings[s] = new int[children.Length][];
                    for (int c = 0; c < children.Length; c++)
                    {
                        playback.Bindings[s][c] = BindClip(children[c].Clip, playback.Mask);
                    }
                }
                else
                {
                    playback.Bindings[s] = [];
                }
            }

            _layers[l] = playback;
        }

        _bound = true;
        return true;
    }

    /// <summary>
    /// Maps each track to its bone index, or to -1 if the skeleton has no such bone. Tracks for
    /// Hips and Tail on a skeleton with Hips as bone 0 and no Tail give [0, -1].
    /// </summary>
    private int[] BindClip(AnimationClip clip, bool[] mask)
    {
        var map = new int[clip.Tracks.Length];
        for (int t = 0; t < map.Length; t++)
        {
            int b = _skeleton!.IndexOf(clip.Tracks[t].Bone);
            map[t] = b;
            // A bone outside this layer's mask is not marked here, but another layer may still
            // mark it.
            if (b >= 0 && mask[b])
            {
                _animated[b] = true;
            }
        }

        return map;
    }

    private void Switch(string stateName, float duration, float normalizedTime)
    {
        if (!_bound && !Bind())
        {
            WarnOnce("play:" + stateName, $"Animator on '{SceneObject.Name}' cannot play '{stateName}': it has no controller or skeleton.");
            return;
        }

        // The name is looked up across the controller, and the state found also decides which
        // layer switches.
        if (!_controller!.FindState(stateName, out int layer, out int state))
        {
            WarnOnce("play:" + stateName, $"Animator on '{SceneObject.Name}' has no state '{stateName}' in '{_controller.Name}'.");
            return;
        }

        StartState(_layers[layer], state, duration);
        // StartState resets the time to zero, so the requested start has to be set after it.
        _layers[layer].NormalizedTime = normalizedTime;
    }

    /// <summary>
    /// Makes a state current. A fade starts from a copy of the layer's last pose, so interrupting a
    /// running fade continues from the mixed pose without a jump. If the layer did not contribute,
    /// there is no such pose and the fade starts from the layers below.
    /// </summary>
    private void StartState(LayerPlayback layer, int state, float duration)
    {
        if (duration > 0f && layer.Contributed)
        {
            Array.Copy(layer.LastRotations, layer.FadeRotations, layer.LastRotations.Length);
            Array.Copy(layer.LastPositions, layer.FadePositions, layer.LastPositions.Length);
            layer.FadeFromPose = true;
        }
        else
        {
            layer.FadeFromPose = false;
        }

        layer.State = state;
        layer.NormalizedTime = 0f;
        layer.FadeDuration = duration;
        layer.FadeElapsed = 0f;
    }

    /// <summary>
    /// Moves the layer on in played lengths, not seconds. For a blend the length is the weighted
    /// mean: clips of 1.0 s at 0.75 and 0.6 s at 0.25 give 0.9 s, so at rate 1 a step of 0.018 s
    /// adds 0.02.
    /// </summary>
    private void Advance(LayerPlayback layer, float dt)
    {
        AnimatorState state = layer.CurrentState;
        // An empty state counts as one second long, so its exit times are in seconds at state
        // speed 1.
        float length = 1f;
        float rate = state.Speed;
        if (state.Clip != null)
        {
            length = state.Clip.Length;
        }
        else if (state.Blend != null)
        {
            BlendTree1D blend = state.Blend;
            float value = _values[blend.Parameter];
            Span<float> weights = stackalloc float[blend.Children.Length];
            blend.Weights(value, weights);
            length = 0f;
            for (int c = 0; c < weights.Length; c++)
            {
                length += weights[c] * blend.Children[c].Clip.Length;
            }

            rate *= blend.SpeedScale(value);
        }

        // Blend weights that add up to nothing leave a length of zero; time then stands still
        // instead of dividing by it.
        if (length > 0f)
        {
            layer.NormalizedTime += dt * rate / length;
        }

        // Fades follow the animator's speed but not the state's: at animator speed 2, a fade of
        // 0.2 s is over after 0.1 s.
        if (layer.FadeDuration > 0f)
        {
            layer.FadeElapsed += dt;
        }
    }

    /// <summary>
    /// Takes at most one transition per layer and step. The first pass tests those from any state
    /// and the second those from the current state, each in list order, so the first match wins.
    /// </summary>
    private void TakeTransition(LayerPlayback layer)
    {
        var transitions = layer.Layer.Transitions;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < transitions.Length; i++)
            {
                AnimatorTransition t = transitions[i];
                bool fromAny = t.From == AnimatorTransition.AnyState;
                if (fromAny != (pass == 0) || (!fromAny && t.From != layer.State))
                {
                    continue;
                }

                // Without this test, an any-state transition whose conditions stay true would
                // restart its own target on each step.
                if (fromAny && t.To == layer.State && !t.CanTransitionToSelf)
                {
                    continue;
                }

                // Played time is not wrapped, so an exit time of 0.9 also holds at 1.2, in the
                // second loop.
                if (t.ExitTime is float exit && layer.NormalizedTime < exit)
                {
                    continue;
                }

                if (!ConditionsHold(t.Conditions))
                {
                    continue;
                }

                // Triggers are cleared just when a transition is taken. One set before the exit
                // time is reached stays set and works later.
                ConsumeTriggers(t.Conditions);
                StartState(layer, t.To, t.Duration);
                return;
            }
        }
    }

    /// <summary>
    /// Conditions are joined by "and". An empty list holds, so such a transition depends on its
    /// exit time alone.
    /// </summary>
    private bool ConditionsHold(TransitionCondition[] conditions)
    {
        for (int i = 0; i < conditions.Length; i++)
        {
            TransitionCondition c = conditions[i];
            float v = _values[c.Parameter];
            bool holds = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void ConsumeTriggers(TransitionCondition[] conditions)
    {
        for (int i = 0; i < conditions.Length; i++)
        {
            if (_controller!.Parameters[conditions[i].Parameter].Type == AnimatorParameterType.Trigger)
            {
                _values[conditions[i].Parameter] = 0f;
            }
        }
    }

    /// <summary>
    /// Rebuilds the pose from rest on each step, so the result does not depend on the previous
    /// frame's bones and errors cannot add up.
    /// </summary>
    private void Pose()
    {
        Skeleton skeleton = _skeleton!;
        int bones = skeleton.BoneCount;
        for (int b = 0; b < bones; b++)
        {
            _rotations[b] = skeleton.RestRotation(b);
            _positions[b] = skeleton.RestPosition(b);
        }

        for (int l = 0; l < _layers.Length; l++)
        {
            PoseLayer(_layers[l], l == 0);
        }

        // Bones are written once, after the layers are mixed, so transforms do not pass through
        // half-mixed poses.
        for (int b = 0; b < bones; b++)
        {
            if (_animated[b])
            {
                skeleton.Bone(b).SetLocalPositionAndRotation(_positions[b], _rotations[b]);
            }
        }
    }

    /// <summary>
    /// Mixes one layer into the pose left by the layers below, in three steps: sample the state,
    /// fade towards it, then apply the layer weight. It also stores the result as the start of a
    /// later fade.
    /// </summary>
    private void PoseLayer(LayerPlayback layer, bool isBase)
    {
        AnimatorState state = layer.CurrentState;
        int bones = _rotations.Length;
        bool hasMotion = !state.IsEmpty;
        if (hasMotion)
        {
            // The state's pose starts as a copy of the pose below, so bones its clips have no keys
            // for show the lower layers.
            Array.Copy(_rotations, _motionRotations, bones);
            Array.Copy(_positions, _motionPositions, bones);
            SampleState(layer, state);
        }

        float fade = layer.FadeFraction;
        bool fadeFromPose = layer.FadeFromPose && fade < 1f;
        // The weight of the base layer is ignored: it plays in full.
        float weight = isBase ? 1f : layer.Layer.Weight;
        bool contributes = weight > 0f && (hasMotion || fadeFromPose);
        if (!hasMotion && !fadeFromPose && fade >= 1f && weight >= 1f)
        {
            // An empty state at full weight leaves the layers below as they are; its own last pose is only read
            // after a layer that contributed.
            layer.Contributed = false;
            return;
        }

        // A masked layer cannot take this path, because copying whole arrays would overwrite bones
        // outside its mask.
        if (hasMotion && fade >= 1f && weight >= 1f && layer.Layer.Mask == null)
        {
            // Played at full weight on every bone: the layer's pose is its state's pose.
            Array.Copy(_motionRotations, _rotations, bones);
            Array.Copy(_motionPositions, _positions, bones);
            Array.Copy(_motionRotations, layer.LastRotations, bones);
            Array.Copy(_motionPositions, layer.LastPositions, bones);
            layer.Contributed = contributes;
            return;
        }
        // For example, with a start of 0.4, a target of 0.8 and a fade of 0.25, a position comes
        // to 0.5. With a layer weight of 0.5 over a value below of 0, it ends at 0.25.
        for (int b = 0; b < bones; b++)
        {
            if (!layer.Mask[b])
            {
                continue;
            }

            Quaternion below = _rotations[b];
            Vector3 belowPosition = _positions[b];
            // Where no pose was captured, the fade starts from the layers below; an empty state
            // likewise fades towards them.
            Quaternion from = fadeFromPose ? layer.FadeRotations[b] : below;
            Vector3 fromPosition = fadeFromPose ? layer.FadePositions[b] : belowPosition;
            Quaternion to = hasMotion ? _motionRotations[b] : below;
            Vector3 toPosition = hasMotion ? _motionPositions[b] : belowPosition;
            Quaternion r = fade >= 1f ? to : Quaternion.Slerp(from, to, fade);
            Vector3 p = fade >= 1f ? toPosition : Vector3.Lerp(fromPosition, toPosition, fade);
            if (weight < 1f)
            {
                r = Quaternion.Slerp(below, r, weight);
                p = Vector3.Lerp(belowPosition, p, weight);
            }

            _rotations[b] = r;
            _positions[b] = p;
            // The stored pose includes fade and weight, which makes it what this layer last passed
            // upwards.
            layer.LastRotations[b] = r;
            layer.LastPositions[b] = p;
        }

        // Tells StartState whether the stored pose may serve as the start of a fade.
        layer.Contributed = contributes;
    }

    /// <summary>
    /// Fills the motion buffers with the state's pose. A blend is built up clip by clip, each mixed
    /// in by its share of the weight so far.
    /// </summary>
    private void SampleState(LayerPlayback layer, AnimatorState state)
    {
        int[][] bindings = layer.Bindings[layer.State];
        if (state.Clip != null)
        {
            SampleClip(state.Clip, bindings[0], layer.NormalizedTime * state.Clip.Length, layer.Mask, _motionRotations, _motionPositions);
            return;
        }

        BlendTree1D blend = state.Blend!;
        Span<float> weights = stackalloc float[blend.Children.Length];
        blend.Weights(_values[blend.Parameter], weights);
        float total = 0f;
        int bones = _rotations.Length;
        for (int c = 0; c < weights.Length; c++)
        {
            float w = weights[c];
            if (w <= 0f)
            {
                continue;
            }

            AnimationClip clip = blend.Children[c].Clip;
            // At a normalized time of 0.5, a clip of 1.0 s is read at 0.5 s and one of 0.6 s at
            // 0.3 s.
            float time = layer.NormalizedTime * clip.Length;
            // The first clip with weight is sampled straight into the motion buffers, as there is
            // nothing to mix it with yet.
            if (total == 0f)
            {
                SampleClip(clip, bindings[c], time, layer.Mask, _motionRotations, _motionPositions);
                total = w;
                continue;
            }

            // Clips of a blend share one phase, so feet land together whatever the mix.
            Array.Copy(_rotations, _blendRotations, bones);
            // The scratch pose is reset for each clip; otherwise bones this clip has no keys for
            // would keep the previous clip's values.
            Array.Copy(_positions, _blendPositions, bones);
            SampleClip(clip, bindings[c], time, layer.Mask, _blendRotations, _blendPositions);
            total += w;
            // Weights of 0.5, 0.25 and 0.25 give shares of 1/3 for the second clip and 1/4 for the
            // third, which leaves the first with 0.5 of the position.
            float k = w / total;
            for (int b = 0; b < bones; b++)
            {
                _motionRotations[b] = Quaternion.Slerp(_motionRotations[b], _blendRotations[b], k);
                _motionPositions[b] = Vector3.Lerp(_motionPositions[b], _blendPositions[b], k);
            }
        }
    }

    /// <summary>
    /// Writes the clip's keyed bones into the given buffers and leaves the others as the caller
    /// filled them.
    /// </summary>
    private void SampleClip(AnimationClip clip, int[] binding, float time, bool[] mask, Quaternion[] rotations, Vector3[] positions)
    {
        Skeleton skeleton = _skeleton!;
        BoneTrack[] tracks = clip.Tracks;

        // Every track of a clip is read at the same wrapped time.
        float clipTime = clip.WrapTime(time);
        float length = clip.Length;
        bool loop = clip.Loop;
        KeyInterpolation mode = clip.Interpolation;
        for (int t = 0; t < tracks.Length; t++)
        {
            int b = binding[t];
            if (b < 0 || !mask[b])
            {
                continue;
            }

            BoneTrack track = tracks[t];
            if (track.HasRotation)
            {
                // Keys are relative to rest. With the rest rotation on the left, the key turns the
                // bone within its own rest frame, and the result replaces the value from the
                // layers below.
                rotations[b] = skeleton.RestRotation(b) * track.SampleRotation(clipTime, length, loop, mode);
            }

            if (track.HasPosition)
            {
                positions[b] = skeleton.RestPosition(b) + track.SamplePosition(clipTime, length, loop, mode);
            }
        }
    }

    /// <summary>
    /// Bends limbs towards their goals after the animated pose is in the bones, since the solver is
    /// given the transforms themselves.
    /// </summary>
    private void SolveGoals()
    {
        Skeleton skeleton = _skeleton!;
        for (int g = 0; g < GoalCount; g++)
        {
            float positionWeight = _goalPositionWeights[g];
            float rotationWeight = _goalRotationWeights[g];
            if (positionWeight <= 0f && rotationWeight <= 0f)
            {
                continue;
            }

            var goal = (IKGoal)g;
            Transform? upper = skeleton.GetBone(TwoBoneIK.UpperBone(goal));
            Transform? lower = skeleton.GetBone(TwoBoneIK.LowerBone(goal));
            Transform? end = skeleton.GetBone(TwoBoneIK.EndBone(goal));
            // A skeleton that lacks a bone of the limb skips that goal without a warning.
            if (upper == null || lower == null || end == null)
            {
                continue;
            }

            // The bend direction is turned from this object's space into the world, so it follows
            // the way the model faces.
            Vector3 hint = Transform.TransformDirection(TwoBoneIK.DefaultBendDirection(goal));
            TwoBoneIK.Solve(upper, lower, end, _goalPositions[g], positionWeight, _goalRotations[g], rotationWeight, hint);
        }
    }

    /// <summary>
    /// Returns a usable parameter index, or -1 with a single warning per name. Having no controller
    /// counts as not found.
    /// </summary>
    private int Lookup(string name, AnimatorParameterType type)
    {
        int index = _controller?.ParameterIndex(name) ?? -1;
        if (index < 0)
        {
            WarnOnce("param:" + name, $"Animator on '{SceneObject?.Name}' has no parameter '{name}'.");
            return -1;
        }

        return Checked(index, type);
    }

    /// <summary>
    /// Gives back the index if it exists and has the expected type, and otherwise -1. An index out
    /// of range is ignored quietly, while a type mismatch is logged once per parameter.
    /// </summary>
    private int Checked(int index, AnimatorParameterType type)
    {
        if (_controller == null || index < 0 || index >= _controller.Parameters.Length)
        {
            return -1;
        }

        AnimatorParameter parameter = _controller.Parameters[index];
        if (parameter.Type != type)
        {
            WarnOnce("type:" + parameter.Name, $"Animator on '{SceneObject?.Name}': parameter '{parameter.Name}' is a {parameter.Type}, not a {type}.");
            return -1;
        }

        if (_values.Length != _controller.Parameters.Length)
        {
            // Parameters can be set before the first bind (right after AddComponent).
            ResetValues();
        }

        return index;
    }

    private void ResetValues()
    {
        _values = new float[_controller!.Parameters.Length];
        for (int p = 0; p < _values.Length; p++)
        {
            _values[p] = _controller.Parameters[p].DefaultValue;
        }
    }

    private void SetValue(int index, float value)
    {
        if (index >= 0)
        {
            _values[index] = value;
        }
    }

    /// <summary>
    /// An unusable index reads as 0, which the typed getters turn into 0 or false.
    /// </summary>
    private float GetValue(int index) => index >= 0 ? _values[index] : 0f;

    /// <summary>
    /// Setters may run each frame, so a message is logged once per key and animator. Prefixes such
    /// as "param:" and "play:" keep a parameter and a state of the same name apart.
    /// </summary>
    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key))
        {
            Log.Warning(message);
        }
    }
}
