/*
 * Gives the settings loader an asset type that cannot be constructed.
 */
using Hearth;

namespace Tests.Framework.Utilities;

public abstract class AbstractSettings : Asset
{
}
