namespace Hearth;

/// <summary>A named value that drives transitions and blends.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);
