using System.Numerics;

namespace Hearth;

/// <summary>What one layer of an animator is playing, and the pose it fades from.</summary>
internal sealed class LayerPlayback
{
    public LayerPlayback(AnimatorLayer layer, int boneCount)
    {
        Layer = layer;
        Mask = new bool[boneCount];
        LastRotations = new Quaternion[boneCount];
        LastPositions = new Vector3[boneCount];
        FadeRotations = new Quaternion[boneCount];
        FadePositions = new Vector3[boneCount];
        Bindings = new int[layer.States.Length][][];
        State = layer.DefaultState;
    }

    public AnimatorLayer Layer { get; }

    /// <summary>Per skeleton bone: whether this layer poses it.</summary>
    public bool[] Mask { get; }

    /// <summary>Per state, per clip of the state, per track: the skeleton bone index (-1 when the model lacks it).</summary>
    public int[][][] Bindings { get; }

    public int State { get; set; }

    /// <summary>Played lengths of the state so far (1.5 = one and a half times through).</summary>
    public float NormalizedTime { get; set; }

    public float FadeDuration { get; set; }

    public float FadeElapsed { get; set; }

    /// <summary>The fade starts from a frozen pose (otherwise from the layers below).</summary>
    public bool FadeFromPose { get; set; }

    /// <summary>This layer changed the pose in its last update.</summary>
    public bool Contributed { get; set; }

    public Quaternion[] LastRotations { get; }

    public Vector3[] LastPositions { get; }

    public Quaternion[] FadeRotations { get; }

    public Vector3[] FadePositions { get; }

    public bool Fading => FadeDuration > 0f && FadeElapsed < FadeDuration;

    public float FadeFraction => FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);

    public AnimatorState CurrentState => Layer.States[State];
}
