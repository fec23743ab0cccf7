namespace AssetPacker.Art;

/// <summary>Head pictures "head_0" .. "head_22": 0 is the default, 1 to 22 are offered in the head picker.</summary>
public static class Heads
{
    public const int Count = 23;
}
