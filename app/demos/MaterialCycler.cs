using System.Collections;
using Hearth;

namespace SnackStack.App;

/// <summary>A stepped routine that gives a shared material a new main colour from a palette every interval.</summary>
public sealed class MaterialCycler : Component
{
    public Material? Target;
    public Color[] Palette = [Color.FromHex("#F4D35E"), Color.FromHex("#EE964B"), Color.FromHex("#9BC53D"), Color.FromHex("#5BC0EB")];
    public float Interval = 1.5f;

    protected internal override void Start() => StartRoutine(Cycle());

    private IEnumerator Cycle()
    {
        var wait = new WaitForSeconds(Interval);
        int i = 0;
        while (Target != null)
        {
            Target.Color = Palette[i++ % Palette.Length];
            yield return wait;
        }
    }
}
