using Hearth;

/// <summary>Marks a door piece in a level; it has no behaviour of its own.</summary>
public class MovableDoor : Component
{
}
