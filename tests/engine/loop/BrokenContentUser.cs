/*
 * Throws one shared ContentException from the hook that When names, or from a routine 0.1 s after
 * Start. When must be set before that hook runs; for Awake this means adding the component to an
 * inactive object.
 */
using System.Collections;
using Hearth;

namespace Tests.Engine.Loop;

/// <summary>Loads a content file that turns out broken, from the hook or routine named in <see cref="When"/>.</summary>
public sealed class BrokenContentUser : Component
{
    public static readonly ContentException Broken = new("content/templates/Level3.json", "Level3/Ramp", "angle", "expected a number, got the text \"steep\"");

    public string When = "Update";

    public int Updates { get; private set; }

    protected internal override void Awake() => ThrowIf("Awake");

    protected internal override void Start()
    {
        ThrowIf("Start");
        if (When == "Routine")
        {
            StartRoutine(LoadLater());
        }
    }

    protected internal override void Update()
    {
        // Counted before the possible throw, so a failing Update is counted too.
        Updates++;
        ThrowIf("Update");
    }

    protected internal override void FixedUpdate() => ThrowIf("FixedUpdate");

    private void ThrowIf(string hook)
    {
        if (When == hook)
        {
            throw Broken;
        }
    }

    private IEnumerator LoadLater()
    {
        // The wait moves the exception out of Start and into a later resume of the routine.
        yield return Wait.Seconds(0.1f);
        throw Broken;
    }
}
