namespace Hearth;

/// <summary>
/// Orders a component type's hooks against other types: lower runs first (first-frame, every-frame, physics-step and
/// late hooks). Types without it run at 0, in the order they were enabled.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
