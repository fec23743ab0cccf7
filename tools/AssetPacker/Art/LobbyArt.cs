namespace AssetPacker.Art;

/// <summary>
/// The hall's own names for the room-row pictures (the row backgrounds and labels keep their
/// drawing in <see cref="TableArt.Hall"/>), and the guide finger that points at a room row.
/// </summary>
public static class LobbyArt
{
    private static readonly Dictionary<string, string[]> HallNames = new(StringComparer.Ordinal)
    {
        ["hall_room_chip"] = ["Home_Game_TexasPoker"],
        ["hall_room_vip"] = ["Home_Game_VIP"],
        ["hall_room_chip_font"] = ["Home_Game_TexasPoker_Fnt", "Home_Game_TexasPoker_Fnt" + Pictures.PtSuffix],
        ["hall_room_vip_font"] =
        [
            "Home_Game_VIP_Fnt", "Home_Game_VIP_Fnt" + Pictures.PtSuffix,
            "Home_Game_VIP_Fnt_Charge", "Home_Game_VIP_Fnt_Charge" + Pictures.PtSuffix,
        ],
    };

    public static IEnumerable<GenSprite> Hall(IEnumerable<GenSprite> hall)
    {
        foreach (var s in hall)
            yield return HallNames.TryGetValue(s.Name, out var names) ? s with { Aliases = [.. s.Aliases, .. names] } : s;
        var finger = new Image(64, 64);
        finger.Fill(Sdf.Polygon((32, 60), (6, 26), (22, 26), (22, 4), (42, 4), (42, 26), (58, 26)), Palette.Gold);
        yield return new GenSprite("hall_finger", finger);
    }
}
