namespace Hearth;

/// <summary>One test of a parameter (by its index in the controller) that a transition needs.</summary>
public readonly record struct TransitionCondition(int Parameter, ConditionMode Mode, float Threshold = 0f);
