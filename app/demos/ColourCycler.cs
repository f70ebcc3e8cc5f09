using System.Collections;
using Hearth;

namespace SnackStack.App;

/// <summary>A stepped routine that gives the shape a new colour from a palette every interval.</summary>
public sealed class ColourCycler : Component
{
    public Color[] Palette = [Color.FromHex("#F2C14E"), Color.FromHex("#F78154"), Color.FromHex("#4D9078"), Color.FromHex("#B4436C")];
    public float Interval = 0.75f;

    protected internal override void Start() => StartRoutine(Cycle());

    private IEnumerator Cycle()
    {
        var wait = new WaitForSeconds(Interval);
        var shape = GetComponent<ShapeRenderer>();
        int i = 0;
        while (shape != null)
        {
            shape.Color = Palette[i++ % Palette.Length];
            yield return wait;
        }
    }
}
