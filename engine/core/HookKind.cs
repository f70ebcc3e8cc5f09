/*
 * Tells the every-frame, physics-step and late hooks apart, numbered from 0 without gaps.
 */
namespace Hearth;

internal enum HookKind
{
    Update = 0,
    FixedUpdate = 1,
    LateUpdate = 2,
}
