/*
 * Nested field object that Gear holds, filled from a JSON object.
 */
namespace Tests.Engine.Content;

[Serializable]
public sealed class GearNested
{
    public float Weight;
    public string Label = string.Empty;
}
