using System.Numerics;

namespace Hearth;

/// <summary>Everything one pooled tween slot holds. Reference fields are cleared when the slot is recycled.</summary>
internal struct TweenData
{
    public int Generation;
    public bool Alive;
    public TweenKind Kind;

    /// <summary>The sequence that owns this tween, or -1.</summary>
    public int Parent;
    public int CreatedFrame;

    public bool Started;
    public bool Paused;
    public bool Completed;
    public bool Relative;
    public bool SpeedBased;
    public bool IgnoreTimeScale;
    public bool ValuesReady;

    public float Delay;
    public float Duration;

    /// <summary>Number of loops; -1 for endless.</summary>
    public int Loops;
    public LoopType LoopType;

    /// <summary>Time since the tween was created (delay included); only ever moved by <c>Render</c>.</summary>
    public double Elapsed;

    public Ease Ease;
    public float EaseParameter;
    public float EasePeriod;
    public AnimationCurve? EaseCurve;
    public Func<float, float>? EaseFunction;

    public object? Target;
    public SceneObject? LinkObject;
    public Component? LinkComponent;

    public Transform? Transform;
    public object? ValueTarget;
    public Delegate? Getter;
    public Delegate? Setter;
    public object? ValueState;
    public StateInvoker? ValueInvoker;

    /// <summary>The value the caller asked for (end, offset, punch or rotation).</summary>
    public Vector4 Argument;
    public Vector4 Start;
    public Vector4 End;
    public Vector4 Change;
    public Quaternion StartRotation;
    public Quaternion EndRotation;

    /// <summary>The incremental loop whose ends <see cref="LoopStartRotation"/> and <see cref="LoopEndRotation"/> hold; 0 for none.</summary>
    public long RotationLoop;
    public Quaternion LoopStartRotation;
    public Quaternion LoopEndRotation;

    /// <summary>The ends the kept slerp angle was measured between; see <c>TweenSystem.Slerp</c>.</summary>
    public bool SlerpReady;
    public bool SlerpNear;
    public Quaternion SlerpFrom;
    public Quaternion SlerpTo;
    public float SlerpSign;
    public float SlerpOmega;
    public float SlerpInverseSine;
    public RotateMode RotateMode;
    public int Axis;
    public int Vibrato;
    public float Elasticity;

    public Vector3[]? Path;
    public float[]? PathLengths;
    public int PathCount;
    public int PathSamples;
    public PathType PathType;
    public PathMode PathMode;
    public int PathResolution;
    public float LookAhead;

    public SequenceItem[]? Items;
    public int ItemCount;
    public double LastItemAt;
    public double SequencePosition;
    public long SequenceLoop;

    public TweenCallback OnStart;
    public TweenCallback OnUpdate;
    public TweenCallback OnStepComplete;
    public TweenCallback OnComplete;
    public TweenCallback OnKill;
}
