namespace Hearth;

/// <summary>A demo scene for the desktop program's --demo flag; found by reflection, so adding a class is enough.</summary>
public interface IDemo
{
    string Name { get; }

    string Description { get; }

    /// <summary>Fills the active scene (cameras, lights, objects) of a fresh engine.</summary>
    void Build(EngineHost host);
}
