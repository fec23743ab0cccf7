/*
 * Feeds made-up mail, sign-in and leaderboard data to the lobby's panels, so that each can be
 * previewed over the hall without a server. The data builders return fresh objects on every call,
 * and the fixtures pass them to shared control singletons, either as an argument of ShowView or by
 * setting a field that the panel's opening relies on. Play only schedules the steps: the hall
 * opens at 0 s and the panels follow from 0.3 s, in an order that matters where a later step reads
 * what an earlier one left behind.
 */
using Holdem.Core;
using Holdem.DevTools;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Fixtures.Lobby;

/// <summary>The scripted data of the mail, sign-in and leaderboard fixtures.</summary>
public static class HallFeatureData
{
    /// <summary>
    /// The clock is read anew on each access, so mail ages are relative to the moment of the call;
    /// the offsets taken from it count in seconds (86,400 to a day).
    /// </summary>
    public static long Now => TimeTool.GetTimeStamp(true);

    /// <summary>
    /// Newest first, and the order matters: MailContentFixture picks its mail by index. The entry
    /// with id 2 has its time multiplied by 1000 while the others do not, so one list holds both
    /// scales.
    /// </summary>
    public static List<SC_MessageItem> Mail() =>
    [
        new() { id = 5, type = "system", text = "Welcome to the card room! Here is a gift of chips to start with.", items = [new CurrencyItem(3, 5_000)], create_time = Now, marked = 0 },
        new() { id = 4, type = "reward", text = "Your tournament prize: chips and bonus money.", items = [new CurrencyItem(3, 120_000), new CurrencyItem(2, 2.5)], create_time = Now - 3_600, marked = 0 },
        new() { id = 3, type = "invite", text = "A friend joined with your invite code.", create_time = Now - 3 * 86_400, marked = 1 },
        new() { id = 2, type = "normal", text = "Tables are open day and night. Good luck at the felt!", create_time = (Now - 40 * 86_400) * 1000, marked = 1 },
        new() { id = 1, type = "update", text = "Short note.", create_time = Now - 41 * 86_400, marked = 1 },
    ];

    /// <summary>
    /// The seven rewards are the same whatever the arguments, which only fill info. Entry d - 1
    /// holds day d: day 3 gives 3,000 of currency 3 plus 1.5 of currency 2, day 4 gives 4,000 and
    /// an empty extra list.
    /// </summary>
    public static SC_SignMsg Sign(int day, bool signedToday) => new()
    {
        config = Enumerable.Range(1, 7).Select(d => new SignConfig
        {
            streak = d,
            reward = [new CurrencyItem(3, d * 1_000)],
            extra_reward = d is 2 or 3 or 5 or 7 ? [new CurrencyItem(2, d * 0.5)] : [],
        }).ToList(),
        info = new SignInfo { now_operate_day = day, is_sign_today = signedToday ? 1 : 0 },
    };

    /// <summary>
    /// Rows run from rank 1 to count, and a count of 0 gives an empty list. ownRank is not checked
    /// against the rows, so it may lie beyond them.
    /// </summary>
    public static SC_RankInfo Board(int type, int count, int ownRank)
    {
        var names = new[] { "Lucia", "Bruno", "Guest100231", "Marta", "Rafael", "Ines", "Tomas", "Guest100450", "Clara", "Pedro", "Sofia", "Diego" };
        // Names repeat after twelve rows. For type 3 the balance is an integer division, so rank 7
        // gets 1,285,714 without a fraction; other types divide as double, so rank 3 gets about
        // 8,333.33.
        return new SC_RankInfo
        {
            type = type,
            rankList = Enumerable.Range(1, count).Select(r => new RankItemInfo
            {
                user_id = 100100 + r,
                name = names[(r - 1) % names.Length],
                rank = r,
                balance = type == 3 ? 9_000_000 / r : 25_000.0 / r,
                head_index = r % 10,
            }).ToList(),
            info = new RankSelfInfo { rank = ownRank },
        };
    }
}

/// <summary>The mailbox over the hall: unread mail with rewards, read mail of other days.</summary>
public sealed class MailListFixture : PreviewFixture
{
    public override string Layout => MailMainControl.ResName;
    public override string Name => "list";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", LobbyScene.OpenHall);
        t.At(0.3f, "mail", () => MailMainControl.Instance.ShowView(new MailMainModule(HallFeatureData.Mail())));
    }
}

/// <summary>An unread mail with two rewards opened from the list: claim is offered.</summary>
public sealed class MailContentFixture : PreviewFixture
{
    public override string Layout => MailContentControl.ResName;
    public override string Name => "reward";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", LobbyScene.OpenHall);
        t.At(0.3f, "mail", () => MailMainControl.Instance.ShowView(new MailMainModule(HallFeatureData.Mail())));
        // Reads the model of the mailbox opened at 0.3 s, so that step must come first. Index 1 is
        // the mail with id 4, the one with two rewards.
        t.At(0.6f, "read", () => MailContentControl.Instance.ShowView(new MailContentModule { data = MailMainControl.Instance.Model.messageList[1] }));
    }
}

/// <summary>The sign panel on day 3, not signed yet: days 1 and 2 signed, day 3 to sign.</summary>
public sealed class SignFixture : PreviewFixture
{
    public override string Layout => SignControl.ResName;
    public override string Name => "day3";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", () =>
        {
            // Must be set before the panel's step, because ShowView(null) brings no data of its
            // own.
            SignControl.Instance.signMsg = HallFeatureData.Sign(3, false);
            LobbyScene.OpenHall();
        });
        t.At(0.3f, "sign-in", () => SignControl.Instance.ShowView(null));
    }
}

/// <summary>The award of day 7 signed: its chips and its extra bonus.</summary>
public sealed class SignAwardFixture : PreviewFixture
{
    public override string Layout => SignAwardControl.ResName;
    public override string Name => "day7";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", LobbyScene.OpenHall);
        // Index 6 is day 7: 7,000 of currency 3 and 3.5 of currency 2.
        t.At(0.3f, "award", () => SignAwardControl.Instance.ShowView(HallFeatureData.Sign(7, true).config![6]));
    }
}

/// <summary>The chips leaderboard of ten players, the player ranked 14th (outside the list).</summary>
public sealed class RankFixture : PreviewFixture
{
    public override string Layout => RankControl.ResName;
    public override string Name => "chips";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", () =>
        {
            LobbyScene.OpenHall();
            // The slot number is not the board type: slot 0 takes type 3 and slot 1 takes type 1.
            // Ten rows with an own rank of 14 keep the player off the first list.
            RankControl.Instance.rankInfo[0] = HallFeatureData.Board(3, 10, 14);
            RankControl.Instance.rankInfo[1] = HallFeatureData.Board(1, 2, 0);
        });
        t.At(0.3f, "leaderboard", () => RankControl.Instance.ShowView(null));
    }
}
