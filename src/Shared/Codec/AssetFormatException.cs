namespace Holdem.Shared.Codec;

/// <summary>Raised when packed asset data (index, config table, bundle) is truncated, damaged or
/// descrambled with the wrong key. The message names the file and what is wrong.</summary>
public sealed class AssetFormatException : Exception
{
    public AssetFormatException(string message) : base(message) { }
    public AssetFormatException(string message, Exception inner) : base(message, inner) { }
}
