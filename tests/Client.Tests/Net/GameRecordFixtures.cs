/*
 * Supplies sample JSON frames, paired with message numbers and the record types they parse into,
 * to the tests that exercise GameJson. GameRecordTests walks the table by index to parse, write
 * and parse again, and it compares the table with the message enum to find numbers that have no
 * sample. Other tests fetch a sample by message number and assert exact values from it, so the
 * numbers inside the frames are part of those tests. The table is built once, in a static
 * initialiser, and is shared by its readers, which take strings from it and parse their own
 * records.
 */
using Holdem.Net;

namespace Client.Tests.Net;

/// <summary>One realistic frame per game message type, as the server or the client writes it.
/// Several numbers arrive as text, and amounts and ids go beyond 32 bits.</summary>
internal static class GameRecordFixtures
{
    /// <summary>
    /// Type and Record are both needed because the mapping is not one to one: 5006, 10004, 21003
    /// and 21009 share SC_BaseDataSocket, and 21004, 21005 and 21006 share SC_CARD_FLOP. Type must
    /// equal the number under "type" in Json, since the round-trip test compares it with the frame
    /// as written back. Json must parse as Record, and the keys it holds must come back from that
    /// record under the same names; a key with a null value, such as request_id in 5004, counts as
    /// well.
    /// </summary>
    public sealed record Fixture(int Type, Type Record, string Json);

    /// <summary>
    /// A new value in the message enum, other than OFF_SET, needs an entry here or the coverage
    /// test fails. Numbers are mixed with text on purpose: in 10006 one balance is "9876543210" and
    /// another is 1500.5, and the tests expect the second to be read as the text "1500.5". Before
    /// changing a value, look for it in Text_numbers_and_64_bit_amounts_are_read_exactly. Member
    /// names may hold no dot, because the path check in GameRecordTests splits paths at dots.
    /// Moving an entry changes just the index that its test case carries.
    /// </summary>
    public static readonly Fixture[] All =
    {
        // server to client
        new(5003, typeof(SC_HeartBeat), """{"type":5003}"""),
        new(5004, typeof(WebSocketMsgData), """{"type":5004,"request_id":null,"time":1767225600,"data":{"user_id":"5000000123"}}"""),
        new(5005, typeof(SC_GAME_CFG), """{"type":5005,"request_id":"srv_88","time":1767225600,"data":{"game_id":1,"room_id":"12","name":"Copacabana","ext_info":{"room_type":1,"enter_room_consume":"20_2000","small_blind":"0.5"},"is_open_ack":1}}"""),
        new(5006, typeof(SC_BaseDataSocket), """{"type":5006,"request_id":"srv_90","time":1767225601}"""),
        new(10002, typeof(SC_USER_STATUS), """{"type":10002,"request_id":"srv_91","time":1767225602,"data":{"user_id":"5000000123","status":2}}"""),
        new(10003, typeof(SC_GameStartCount), """{"type":10003,"request_id":"srv_92","time":1767225603,"data":{"count":2,"tick":"5","endTimeStamp":0}}"""),
        new(10004, typeof(SC_BaseDataSocket), """{"type":10004,"request_id":"srv_93","time":1767225604}"""),
        new(10005, typeof(SC_GAME_GAME_START), """{"type":10005,"request_id":"srv_94","time":1767225605,"data":{"seed":3000000001,"game_record_id":"7700000001"}}"""),
        new(10006, typeof(SC_GameInfo), """
            {"type":10006,"request_id":"srv_95","time":1767225606,"data":{
              "players":[{"status":0,"user_id":5000000123,"seat":2,"index":0,"name":"Ana","head_index":"3","balance":"9876543210","bet_on":"2500000000","fee":0},
                         {"status":1,"user_id":"1002","seat":4,"index":1,"name":"Bea","head_index":7,"balance":1500.5,"bet_on":20}],
              "users":[{"status":2,"user_id":"5000000123","seat":2,"name":"Ana","head_index":"3","balance":"9876543210","user_type":1},
                       {"status":2,"user_id":1002,"seat":4,"name":"Bea","balance":"1500.50"},
                       {"status":1,"user_id":1003,"seat":0,"name":"Caio"}],
              "status":2,"banker":"1",
              "game_info":{"seed":3000000001,"game_record_id":7700000001,"desk_card":[{"c":1,"n":12},{"c":"4","n":"0"}],"status":2}}}
            """),
        new(10007, typeof(SC_GAME_DEAL_SELF), """{"type":10007,"request_id":"srv_96","time":1767225607,"data":{"cards":[{"c":3,"n":0},{"c":2,"n":11}],"card_type":"2"}}"""),
        new(10008, typeof(SC_GAME_DEAL_OTHER), """{"type":10008,"request_id":"srv_97","time":1767225607,"data":{"seat":4}}"""),
        new(10009, typeof(SC_GAME_HANDLE_PLAYER), """
            {"type":10009,"request_id":"srv_98","time":1767225610,"data":{"turn_time":13,"index":0,"round":"2","timestamp":1767225610,"raise_index":1,"max_bet_on":"4294967296",
              "player":[{"status":0,"user_id":"5000000123","seat":2,"index":0,"balance":"9876543210","bet_on":4294967296,"fee":"1.5"}]}}
            """),
        new(10010, typeof(SC_GAME_RESULT), """
            {"type":10010,"request_id":"srv_99","time":1767225620,"data":{
              "board_card":[{"c":1,"n":12},{"c":4,"n":0},{"c":3,"n":5},{"c":2,"n":9},{"c":1,"n":1}],
              "details":[{"set":1,"user_id":"5000000123","index":0,"type":7,"balance":"14171510506","status":0,"is_winner":1,
                          "cards":[{"c":1,"n":12},{"c":4,"n":12},{"c":3,"n":5},{"c":2,"n":5},{"c":1,"n":5}],"hold":[{"c":4,"n":12},{"c":2,"n":5}]},
                         {"set":1,"user_id":1002,"index":1,"type":"2","balance":0,"status":2,"is_winner":0,"cards":[],"hold":[{"c":3,"n":0},{"c":3,"n":1}]}],
              "game_result":{"5000000123":4294967296,"1002":"-1500.5"}}}
            """),
        new(10011, typeof(SC_PLAYER_LEGAL), """{"type":10011,"request_id":"srv_100","time":1767225621,"data":{"5000000123":{"code":"821","message":"not enough money"}}}"""),
        new(10012, typeof(SC_PLAYER_LOOP), """{"type":10012,"request_id":"srv_101","time":1767225622,"data":{"cards":[{"c":3,"n":0},{"c":2,"n":11}]}}"""),
        new(21002, typeof(SC_GAME_OPERATION), """{"type":21002,"request_id":"5000000123_requestID_client7","time":1767225611,"data":{"user_id":5000000123,"index":"0","operation":{"type":2,"amount":"3000000000.5","IsBet":1}}}"""),
        new(21003, typeof(SC_BaseDataSocket), """{"type":21003,"request_id":"srv_102","time":1767225612}"""),
        new(21004, typeof(SC_CARD_FLOP), """{"type":21004,"request_id":"srv_103","time":1767225613,"data":{"cards":[{"c":1,"n":12},{"c":4,"n":0},{"c":3,"n":5}]}}"""),
        new(21005, typeof(SC_CARD_FLOP), """{"type":21005,"request_id":"srv_104","time":1767225614,"data":{"cards":[{"c":2,"n":9}]}}"""),
        new(21006, typeof(SC_CARD_FLOP), """{"type":21006,"request_id":"srv_105","time":1767225614,"data":{"cards":[{"c":1,"n":1}]}}"""),
        new(21007, typeof(SC_PLAYER_SMALL_BLIND), """{"type":21007,"request_id":"srv_106","time":1767225608,"data":{"user_id":"1002","amount":"0.5"}}"""),
        new(21008, typeof(SC_PLAYER_SMALL_BLIND), """{"type":21008,"request_id":"srv_107","time":1767225608,"data":{"user_id":5000000123,"amount":2500000000}}"""),
        new(21009, typeof(SC_BaseDataSocket), """{"type":21009,"request_id":"srv_108","time":1767225615}"""),
        new(21011, typeof(SC_GAME_USER_QUIT), """{"type":21011,"request_id":"srv_109","time":1767225616,"data":{"user_id":"1003"}}"""),
        new(21012, typeof(SC_DESK_CARD_TYPE), """{"type":21012,"request_id":"srv_110","time":1767225617,"data":{"card_type":7}}"""),
        new(21015, typeof(SC_B_WOMAN_FEE), """{"type":21015,"request_id":"srv_111","time":1767225618,"data":{"user_id":1002,"amount":"50","balance":"2147483698.25"}}"""),
        new(21017, typeof(SC_B_ChatPesp), """{"type":21017,"request_id":"srv_112","time":1767225619}"""),
        // client to server
        new(5001, typeof(CS_Login), """{"type":5001,"data":{"authorization":"tok"}}"""),
        new(5002, typeof(CS_ACK), """{"type":5002,"request_id":"srv_95"}"""),
        new(10001, typeof(CS_SEAT_OR_UP), """{"type":10001,"request_id":"5000000123_requestID_client3","data":{"seat":3,"type":2}}"""),
        new(10013, typeof(CS_GAME_PLAYER_READY), """{"type":10013,"user_id":5000000123}"""),
        new(10014, typeof(CS_PLAYER_UPDATE_WANT), """{"type":10014,"request_id":"5000000123_requestID_client4","data":{"want":3000000000}}"""),
        new(21001, typeof(CS_GAME_OPERATION), """{"type":21001,"request_id":"5000000123_requestID_client7","data":{"type":2,"amount":3000000000.5,"fold_type":0,"IsBet":1}}"""),
        new(21010, typeof(CS_GAME_SOCKET_CLOSE), """{"type":21010,"request_id":"5000000123_requestID_client8","data":null}"""),
        new(21014, typeof(CS_WOMAN_FEE), """{"type":21014,"request_id":"5000000123_requestID_client5","data":{"amount":3000000000}}"""),
        new(21016, typeof(CS_CHAT), """{"type":21016,"request_id":"5000000123_requestID_client6","data":{"chatType":3,"userFrom":5000000123,"userTo":-1}}"""),
    };

    /// <summary>
    /// Finds a fixture by filtering the table in order; nth counts from zero among the entries with
    /// that number. The numbers in the table are distinct at present, so the default 0 is the one
    /// value that finds something: Of(10006) gives the snapshot frame, while Of(10006, 1), like a
    /// number with no entry, makes ElementAt throw ArgumentOutOfRangeException. A second sample for
    /// a number should go after the first, or the callers that rely on the default will silently
    /// read the new one.
    /// </summary>
    public static Fixture Of(int type, int nth = 0) => All.Where(f => f.Type == type).ElementAt(nth);
}
