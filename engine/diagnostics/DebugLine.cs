/*
 * Carries one coloured segment from DebugLines.Add to readers of Pending.
 */
using System.Numerics;

namespace Hearth;

public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);
