/*
 * Tells whether a ContactEvent reports a touch beginning, continuing or ending.
 */
namespace Hearth;

internal enum ContactEventKind : byte
{
    Enter,
    Stay,
    Exit,
}
