namespace Hearth;

/// <summary>A joint limit: distance (linear) or degrees (angular).</summary>
public record struct SoftJointLimit(float Limit, float Bounciness = 0f, float ContactDistance = 0f);
