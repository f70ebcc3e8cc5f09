using System.Numerics;
using Hearth;

namespace Tests.Game.Track;

/// <summary>
/// A runner's contact rules without its body, stack or game: it counts the punches and deaths the track gives it
/// and otherwise keeps whatever velocity the test sets. Its ragdoll has no bones.
/// </summary>
public sealed class RunnerProbe : Character
{
    private const string Template = """
        {
          "name": "Probe", "tag": "Player", "layer": "Player",
          "components": [
            { "type": "SphereCollider", "fields": { "_radius": RADIUS } },
            { "type": "Rigidbody", "fields": { "_useGravity": false } },
            { "type": "RunnerProbe", "fields": { "_rigidbody": { "ref": "" }, "_ragdollController": { "ref": "Rig" } } }
          ],
          "children": [{ "name": "Rig", "components": [{ "type": "RagdollController" }] }]
        }
        """;

    public int Punches { get; private set; }

    public int Deaths { get; private set; }

    public bool DiedInHole { get; private set; }

    /// <summary>A ball-shaped probe tagged and layered as a runner, floating where it is put.</summary>
    public static RunnerProbe Make(Vector3 position, float radius = 0.4f)
    {
        string json = Template.Replace("RADIUS", radius.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SceneObject prototype = TemplateReader.ReadTemplate("probe.json", json, Resources.Store);
        prototype.Transform.Position = position;
        SceneObject probe = SceneObject.Instantiate(prototype);
        return probe.GetComponent<RunnerProbe>()!;
    }

    public override void Punch(SceneObject punchedObject) => Punches++;

    public override void Death(bool hole)
    {
        Deaths++;
        DiedInHole = hole;
    }

    protected override void Start()
    {
    }

    protected override void Update()
    {
    }

    protected override void FixedUpdate()
    {
    }
}
