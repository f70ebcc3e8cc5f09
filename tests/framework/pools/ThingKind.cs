/*
 * Provides enum keys for typed lookups; the member names must equal the type strings of the
 * templates.
 */
namespace Tests.Framework.Pools;

public enum ThingKind
{
    Coin,
    Gem,
}
