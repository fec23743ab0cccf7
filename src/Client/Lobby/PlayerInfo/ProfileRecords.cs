namespace Holdem.Net;

/// <summary>"user/setHead": the chosen head, 1 to 22.</summary>
public sealed class CS_SetHead : HttpReqBaseData
{
    public int head_index;
}

/// <summary>"user/setName": the new nickname.</summary>
public sealed class CS_SetUserName : HttpReqBaseData
{
    public string name = "";
}

/// <summary>The data of "common/info": the player's statistics per room kind.</summary>
public sealed class SC_CommonInfo
{
    public LoginGameInfo? game_info { get; set; }
}
