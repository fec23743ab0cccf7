using Holdem.Core;

namespace Holdem.Lobby;

/// <summary>One tile of the collection: its table row and, once collected, the hand that filled it.</summary>
public sealed class CollectionDataItem
{
    public int id;
    public CollectionCardEntity? cfg;
    public GotCardItem? net;

    public CollectionDataItem(CollectionCardEntity row)
    {
        cfg = row;
        id = row.Id;
    }

    /// <summary>The tile's background by its level; empty for a level outside 1 to 4.</summary>
    public string BgPic => (cfg?.Level ?? 0) switch
    {
        1 => "Low-frame",
        2 => "middle-frame",
        3 => "high-frame",
        4 => "Royal flush-frame",
        _ => "",
    };

    public string FramePic => BgPic;

    public string StarPic => (cfg?.Level ?? 0) switch
    {
        1 => "Low-star",
        2 => "middle-star",
        3 => "high-star",
        4 => "Royal flush-star",
        _ => "",
    };

    public static string GetFramePic(int frame) => "A" + frame.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
