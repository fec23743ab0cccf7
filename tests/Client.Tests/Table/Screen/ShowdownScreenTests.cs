/*
 * Plays hands through scripted server frames and checks what the table screen shows once the
 * result arrives. Most tests start from Dealt, which seats three players, posts the blinds and
 * deals the own cards; Board then sends the streets and Result the final frame. After that a test
 * moves the headless clock in small steps and reads the view, so the checks depend on the sum of
 * the advances since the result. The streets and the result share serverTime, which grows with
 * each of those frames.
 */
using Seat = Holdem.Fixtures.Table.ScriptedSeat;
using System.Text.Json;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Table;

namespace Client.Tests.Table.Screen;

/// <summary>The end of a hand on the table screen, driven by scripted server frames.</summary>
public sealed class ShowdownScreenTests : ScriptedTableBase
{
    static Seat A(double bal = 100_000) => new(1001, 0, "Ana", bal);
    static Seat Me(double bal = 200_000) => new(Own, 2, "Me", bal);
    static Seat B(double bal = 100_000) => new(1002, 4, "Bea", bal);

    // Suits: 1 diamonds, 2 clubs, 3 hearts, 4 spades; ranks: 0 the two .. 12 the ace.
    const string Qs = "{\"c\":4,\"n\":10}", Jh = "{\"c\":3,\"n\":9}", Td = "{\"c\":1,\"n\":8}", Two = "{\"c\":2,\"n\":0}", Three = "{\"c\":1,\"n\":1}";
    /// <summary>
    /// By the mapping above, Fc is the five of clubs and Sc the six. With the board's Q, J, T, 2
    /// and 3 they make neither a pair nor a straight, so their holder loses to any ace and king.
    /// </summary>
    const string As = "{\"c\":4,\"n\":12}", Kh = "{\"c\":3,\"n\":11}", Ad = "{\"c\":1,\"n\":12}", Kc = "{\"c\":2,\"n\":11}", Fc = "{\"c\":2,\"n\":3}", Sc = "{\"c\":2,\"n\":4}";
    const int Ready = (int)EnumNetmessGameID_TexasPoker.CS_PLAYER_READY;

    long serverTime = 1767226000;
    /// <summary>
    /// The invariant culture keeps the point in 199.6; under a culture with a decimal comma the
    /// frame would carry "199,6".
    /// </summary>
    static string J(double v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Counts over everything sent since the socket was set up, so a check for 1 also proves that
    /// no second message went out earlier. Each sent text must be JSON with an integer type, or the
    /// parse throws.
    /// </summary>
    int SentCount(int type) => Socket.Sent.Count(t => JsonDocument.Parse(t).RootElement.GetProperty("type").GetInt32() == type);

    /// <summary>
    /// Leaves the table just before the flop: dealer at seat 0, own seat 2 with the small blind of
    /// 500, Bea at seat 4 with the big blind of 1000. The returned seats are in that same order.
    /// </summary>
    private Seat[] Dealt(EnumPokerRoomType room = EnumPokerRoomType.BET)
    {
        Enter(room);
        var seats = new[] { A(), Me(), B() };
        Send(10003, "{\"count\":2,\"tick\":2}");
        Snapshot(seats, banker: 0);
        Blinds(seats[1], seats[2], 500, 1000);
        DealOwn($"[{As},{Kh}]");
        return seats;
    }

    private void Board()
    {
        // The compound assignment yields the new value, so each frame is stamped 5 later than the
        // one before it. The advance after each street gives its cards time to move before the
        // next frame.
        Send(21004, $"{{\"cards\":[{Qs},{Jh},{Td}]}}", serverTime += 5);
        Host.Advance(2);
        Send(21005, $"{{\"cards\":[{Two}]}}", serverTime += 5);
        Host.Advance(1);
        Send(21006, $"{{\"cards\":[{Three}]}}", serverTime += 5);
        Host.Advance(1.5);
    }

    /// <summary>
    /// The two card arguments are comma-joined card objects without brackets, so no cards gives an
    /// empty array. The id and the balance are written as JSON strings, the other numbers bare.
    /// </summary>
    static string Detail(long id, int status, bool won, string five, string hold, double balance, int type = 5) =>
        $"{{\"user_id\":\"{id}\",\"index\":0,\"type\":{type},\"balance\":\"{J(balance)}\",\"status\":{status},\"is_winner\":{(won ? 1 : 0)},\"cards\":[{five}],\"hold\":[{hold}]}}";

    /// <summary>
    /// The gameResult argument is only the inside of the object, such as "1002":-2000, because the
    /// braces are added here. The default board matches what Board deals; a hand that ended before
    /// the flop passes "[]".
    /// </summary>
    void Result(string details, string gameResult, string board = $"[{Qs},{Jh},{Td},{Two},{Three}]") =>
        Send(10010, $"{{\"board_card\":{board},\"details\":[{details}],\"game_result\":{{{gameResult}}}}}", serverTime += 5);

    [Fact]
    public void A_split_pot_reveals_the_hands_lights_both_winners_pays_both_and_readies_once()
    {
        Dealt();
        Board();
        var v = View;
        var ana = v.PlayerCmps.First(p => p.Data?.user_id == 1001);
        var bea = v.PlayerCmps.First(p => p.Data?.user_id == 1002);
        // Own and Ana both hold ace to ten, so each gains 1000 and Bea pays 2000: 200,000 becomes
        // 201,000, 100,000 becomes 101,000 and 98,000 is left to Bea.
        Result(string.Join(",",
                Detail(Own, 0, true, $"{As},{Kh},{Qs},{Jh},{Td}", $"{As},{Kh}", 201_000),
                Detail(1001, 0, true, $"{Ad},{Kc},{Qs},{Jh},{Td}", $"{Ad},{Kc}", 101_000),
                Detail(1002, 0, false, $"{Qs},{Jh},{Td},{Sc},{Fc}", $"{Fc},{Sc}", 98_000)),
            $"\"{Own}\":1000,\"1001\":1000,\"1002\":-2000");

        // At once: the others' hole cards turn up; the buttons and countdowns are gone.
        Host.Advance(0.7);
        // Suit 1 and rank 12 is the ace of diamonds, the first card of Ana's hold.
        Assert.Equal(new CardInfo(1, 12), ana.CardFirstShowCmp!.cardInfo);
        Assert.True(bea.CardSecondShowCmp!.IsActivitySelf());
        Assert.Equal("", ShownActions());

        // The river was down: the result display follows the run-out at once.
        Host.Advance(0.2);
        var banner = v.GameResultCardtypeCmpIns!;
        Assert.True(banner.ui_effCradTtypeEnglish!.transform.Find("Purple")!.gameObject.activeSelf);
        // The five places follow the board's order Q, J, T, 2, 3; only the first three belong to
        // the winning straight.
        Assert.Equal([true, true, true, false, false], v.FiveCards.Select(c => c.Chosed()));
        Assert.True(v.cmp_playerinfo_self!.CardFirstShowCmp!.Chosed() && ana.CardSecondShowCmp!.Chosed());
        Assert.False(bea.CardFirstShowCmp!.Chosed());

        Host.Advance(0.6);
        Assert.True(ana.ui_WinnerRotate!.activeSelf && v.cmp_playerinfo_self.ui_WinnerRotate!.activeSelf);
        Assert.False(bea.ui_WinnerRotate!.activeSelf);

        // Money changes, chips flying, texts; the ready 1.5 s after the own text, once.
        Host.Advance(0.7);
        // Bea's loss of 2000 is shown without a sign and shortened to 2K.
        Assert.Equal(Text("Text50061").Replace("{0}", "2K"), bea.ResultCmp!.ShownText);
        Host.Advance(1.3);
        Assert.Equal(201_000, Model.BalanceTake);
        // The advances so far add up to 3.5 s after the result, too early for the ready; the next
        // 1.5 s bring it.
        Assert.Equal(0, SentCount(Ready));
        Host.Advance(1.5);
        Assert.Equal(1, SentCount(Ready));
        // Running past the fallback delay shows that the fallback does not send a second ready
        // after the normal one.
        Host.Advance(SceneTexasPokerControl.ReadyFallbackSeconds);
        Assert.Equal(1, SentCount(Ready));
    }

    /// <summary>
    /// Five seats to a showdown of two or three winners, in English and Portuguese: through the whole
    /// result (the reveal, the banner, the wings, the rising texts, the chips) nothing of the showdown
    /// covers a seat's name, head, stack or dealer button, and the banner leaves the blinds caption clear.
    /// </summary>
    [Theory]
    [InlineData(2, LanguageType.English)]
    [InlineData(3, LanguageType.Portuguese)]
    public void Nothing_of_the_showdown_covers_a_name_a_head_or_the_dealer_button(int winners, LanguageType language)
    {
        LanguageMgr.Instance.CurrLanguage = language;
        Enter();
        Model.RoomSmallBlind = 500;
        Model.RoomBigBlind = 1000;
        View.RefreshSBText();
        var seats = new[] { A(), new Seat(1003, 1, "Tomás Barbosa", 100_000), Me(), new Seat(1004, 3, "Li Wei", 100_000), B() };
        Send(10003, "{\"count\":2,\"tick\":2}");
        Snapshot(seats, banker: 3);
        Blinds(seats[0], seats[1], 500, 1000);
        DealOwn($"[{As},{Kh}]");
        Board();
        // Li Wei and Bea both fall through to the last pair. The cards only have to fill the
        // places here, since the checks look at rectangles and not at who beats whom.
        string Hold(long id) => id == Own ? $"{As},{Kh}" : id == 1001 ? $"{Ad},{Kc}" : id == 1003 ? $"{Fc},{Sc}" : $"{Two},{Three}";
        var ids = new long[] { 1001, 1003, Own, 1004, 1002 };
        var won = new HashSet<long> { Own, 1001 };
        if (winners == 3) won.Add(1004);
        // Integer division sets the winners' amounts: 2000 each for two winners, 1333 each for
        // three. Each loser shows -1000.
        Result(string.Join(",", ids.Select(id => Detail(id, 0, won.Contains(id), $"{As},{Kh},{Qs},{Jh},{Td}", Hold(id), 100_000))),
            string.Join(",", ids.Select(id => $"\"{id}\":{(won.Contains(id) ? 4000 / winners : -1000)}")));

        var v = View;
        var caption = v.ui_txtDeskSB!.transform.WorldRect;
        int seenTexts = 0, seenBanner = 0;
        // Eighty steps of 0.05 s cover 4 s. Checking after each step catches a text or badge that
        // crosses a seat only while it moves, which a check at the end would miss.
        for (int step = 0; step < 80; step++)
        {
            Host.Advance(0.05);
            foreach (var p in v.PlayerCmps)
            {
                foreach (var t in new[] { p.ResultCmp?.ui_TextResultAdd, p.ResultCmp?.ui_TextResultReduce })
                    if (t != null && t.gameObject.activeInHierarchy)
                    {
                        seenTexts++;
                        TableRegions.AssertLeavesSeatsClear(v, $"the result text \"{t.text}\" of {p.Data?.name}", t.transform.WorldRect);
                    }
                foreach (var part in new GameObject?[] { p.ui_ImageOperationOuter?.gameObject, p.ui_winnerEffAhead, p.ui_imageWinner?.gameObject, p.ui_CardFirstShow, p.ui_CardSecondShow })
                    if (part != null && part.activeInHierarchy && p.ResultCmp != null)
                        TableRegions.AssertLeavesSeatsClear(v, $"{part.name} of {p.Data?.name}", part.transform.WorldRect);
            }
            var banner = v.GameResultCardtypeCmpIns!;
            foreach (var variant in new[] { banner.ui_effCradTtypeEnglish, banner.ui_eff_CradTtype_Portuguese })
                if (variant != null && variant.activeInHierarchy)
                    foreach (var g in variant.GetComponentsInChildren<Graphic>())
                        if (g.gameObject.activeInHierarchy && g.enabled)
                        {
                            seenBanner++;
                            var r = g.rectTransform.WorldRect;
                            TableRegions.AssertLeavesSeatsClear(v, $"the banner's {g.gameObject.name}", r);
                            // Overlap compares strictly, so a graphic that only touches the
                            // caption's edge passes.
                            Assert.False(TableRegions.Overlap(r, caption), $"the banner's {g.gameObject.name} {r} covers the blinds caption {caption}");
                        }
        }
        // The loop checks only what is active, so it would pass on a screen where nothing
        // appeared; the counts rule that out. A text counts once for each step in which it is
        // visible.
        Assert.True(seenTexts > 20, "no result text rose");
        Assert.True(seenBanner > 0, "no banner showed");
        Assert.Equal("500 / 1000", v.ui_txtDeskSB!.text);
    }

    [Fact]
    public void A_fold_win_turns_no_cards_and_a_vip_win_of_forty_cents_still_gets_its_wings()
    {
        Dealt(EnumPokerRoomType.VIP);
        var bea = View.PlayerCmps.First(p => p.Data?.user_id == 1002);
        // Both others carry status 1 and Bea alone status 0, with no board. Her gain of 0.4 would
        // become 0 if it were cut to a whole number.
        Result(string.Join(",",
                Detail(Own, 1, false, "", $"{As},{Kh}", 199.6),
                Detail(1001, 1, false, "", $"{Ad},{Kc}", 100),
                Detail(1002, 0, true, "", $"{Fc},{Sc}", 100.4)),
            $"\"{Own}\":-0.4,\"1002\":0.4", "[]");
        Host.Advance(3);
        // The frame does carry Bea's hole cards, yet they must stay unseen after a fold win.
        Assert.False(bea.CardFirstShowCmp!.IsActivitySelf());
        Assert.True(bea.ui_WinnerRotate!.activeSelf);
        Host.Advance(4);
        Assert.Equal(1, SentCount(Ready));
    }

    [Fact]
    public void A_result_without_the_own_detail_or_with_an_amount_past_32_bits_still_readies_once()
    {
        Dealt();
        var bea = View.PlayerCmps.First(p => p.Data?.user_id == 1002);
        // Both 5,000,000,000 and 4,999,000,000 exceed the 32-bit limit of 2,147,483,647. With
        // Bea's detail alone there is no own result text for the ready to follow.
        Result(Detail(1002, 0, true, "", $"{Fc},{Sc}", 5_000_000_000), "\"1002\":4999000000", "[]");
        Host.Advance(4.6);
        Assert.Contains("5B", bea.ui_txtMoney!.text);
        Assert.NotNull(bea.ResultCmp!.ShownText);
        // After 4.6 s nothing has been sent, so the single ready below comes from the fallback
        // delay.
        Assert.Equal(0, SentCount(Ready));
        Host.Advance(SceneTexasPokerControl.ReadyFallbackSeconds);
        Assert.Equal(1, SentCount(Ready));
    }
}
