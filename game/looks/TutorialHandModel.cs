using System.Numerics;
using Hearth;

/// <summary>
/// The swiping glove of the tutorial page: built under this object, posed by the animator on this object, and kept
/// in front of the main camera so it reads as part of the page.
/// </summary>
public class TutorialHandModel : Component
{
    [SerializeField]
    private float _scale = 0.3f;

    /// <summary>Where the glove floats, in the main camera's frame.</summary>
    [SerializeField]
    private Vector3 _cameraOffset = new(0f, -0.55f, 2.2f);

    [SerializeField]
    private Vector3 _cameraEuler = new(-10f, 180f, 0f);

    public Skeleton Skeleton { get; private set; } = null!;

    protected override void Awake()
    {
        Skeleton = TutorialHandBuilder.Build("Rig", _scale, Transform);
        if (GetComponent<Animator>() is { } animator)
        {
            animator.Skeleton = Skeleton;
        }
    }

    protected override void LateUpdate()
    {
        Camera? camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        Transform eye = camera.Transform;
        Transform.SetPositionAndRotation(eye.TransformPoint(_cameraOffset), eye.Rotation * MathX.Euler(_cameraEuler));
    }
}
