namespace Bench;

/// <summary>One named benchmark of the bench program; found by reflection, so adding a class is enough.</summary>
public interface IBench
{
    string Name { get; }

    string Description { get; }

    /// <summary>Runs the benchmark and returns its summary line without the leading "NAME: ".</summary>
    string Run(BenchContext context);
}
