using Hearth;

namespace SnackStack.App;

/// <summary>Keeps the characters demo's runners in their poses: one runs, one punches through its three punches, one throws, one goes limp.</summary>
public sealed class CharacterDemoDriver : Component
{
    public List<Animator> Runners { get; } = [];

    public Animator? Mouse { get; set; }

    public Ragdoll? Ragdoll { get; set; }

    private float _nextPunch = 1.21f;
    private float _nextThrow = 0.3f;
    private float _nextBite = 3f;
    private int _punch = 2;

    protected internal override void Start()
    {
        Runners[1].SetFloat("MovementSpeed", 0.16f);
        Runners[4].SetFloat("MovementSpeed", 0.16f);
        Mouse?.Play("Eating");
    }

    protected internal override void Update()
    {
        float t = Time.TimeSinceStart;
        if (t >= _nextPunch)
        {
            _punch = (_punch + 1) % 3;
            Runners[2].SetInteger("PunchAnimation", _punch);
            Runners[2].SetTrigger("Punch");
            _nextPunch += 0.82f;
        }

        if (t >= _nextThrow)
        {
            Runners[3].SetTrigger("ThrowFood");
            _nextThrow += 1.6f;
        }

        if (Ragdoll is { IsActive: false } && t >= 0.35f)
        {
            // Knocked out mid-stride: the ragdoll takes over from the running pose.
            Ragdoll.SetActive(true, Layers.NameToLayer("Player"));
        }

        if (Mouse != null && t >= _nextBite)
        {
            Mouse.Play("OneShootEat");
            _nextBite += 3f;
        }
    }
}
