/*
 * Asset with a number and an enum for tests.
 */
using Hearth;

namespace Tests.Engine.Content;

public sealed class Tuning : Asset
{
    public float Gravity;
    public Utensil Tool;
}
