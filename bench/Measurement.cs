namespace Bench;

/// <summary>Median time and allocation of one measured operation.</summary>
public readonly record struct Measurement(double MedianMicroseconds, double BytesPerOperation, double MinMicroseconds);
