using Hearth;

namespace Tests.Engine.Content;

/// <summary>A level part that goes wrong the way <see cref="Fail"/> says, for the content check to catch.</summary>
public sealed class CheckProbe : Component
{
    public string Fail = string.Empty;

    protected internal override void Awake()
    {
        if (Fail == "Awake" || (Fail == "NeedsHub" && SceneObject.Find("Hub") == null))
        {
            throw new InvalidOperationException(Fail == "Awake" ? "probe fails in Awake" : "no hub in the scene");
        }
    }

    protected internal override void Start()
    {
        if (Fail == "Log")
        {
            Log.Error("probe logged an error");
        }
    }

    protected internal override void FixedUpdate()
    {
        if (Fail == "FixedUpdate")
        {
            throw new InvalidOperationException("probe fails in a physics step");
        }
    }
}
