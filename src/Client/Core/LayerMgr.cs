/*
 * Holds one compile-time string constant, which calling code bakes in when built.
 */
namespace Holdem.Core;

public static class LayerMgr
{
    public const string layerMask = "";
}
