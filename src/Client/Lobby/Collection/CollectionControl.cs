using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

public sealed class CollectionModule { }

/// <summary>
/// The collection cards: one card per hand category, the first hand of each category that the
/// server pushes. Holds the last configuration reply and the ten tiles built from it once per
/// login; pushed cards fill their tile with a NEW badge, and a collection spin starts it over.
/// </summary>
public sealed partial class CollectionControl : PanelController<CollectionControl, CollectionView, CollectionModule>
{
    public const string ResName = "CollectionPanel";
    /// <summary>How long the collection button waits for the configuration before it asks again.</summary>
    public static float WaitSeconds = DefaultWaitSeconds;
    public const float DefaultWaitSeconds = 10f;

    static CollectionControl() => ClientStatics.RegisterReset(() => WaitSeconds = DefaultWaitSeconds);

    public SC_CollectionCard? collectionMsg;
    public List<CollectionDataItem>? collectionList;
    /// <summary>Cards pushed while the list was not built yet, applied once it is.</summary>
    private readonly List<GetCardInfo> _early = new();
    private Coroutine? _wait;

    public CollectionControl() : base(ResName, UILayer.CHILDWINDOW) { }

    /// <summary>GET "card/config"; the waiting panel shows exactly when <paramref name="showLoading"/>.</summary>
    public void Req_Config(bool showLoading, Action<JsonObject>? suc)
    {
        HttpUrl.url_card_config.showLoading = showLoading;
        NetManager.Instance.SendMessage(HttpUrl.url_card_config, new HttpReqBaseData(), jo =>
        {
            var msg = jo["data"] is JsonObject d ? GameJson.Parse<SC_CollectionCard>(d.ToJsonString()) : null;
            if (msg == null)
            {
                Debug.LogWarning("card/config: the collection cannot be read");
                return;
            }
            ApplyConfig(msg);
            suc?.Invoke(jo);
        }, null);
    }

    /// <summary>A configuration reply's data: kept, and the tiles built from it when there are none yet.</summary>
    public void ApplyConfig(SC_CollectionCard msg)
    {
        collectionMsg = msg;
        if (collectionList == null) Build(msg);
    }

    private void Build(SC_CollectionCard msg)
    {
        var got = msg.info?.get_cards;
        collectionList = CollectionCardData.GetList()
            .Select(row => new CollectionDataItem(row) { net = got?.FirstOrDefault(g => g != null && g.type == row.Id) })
            .ToList();
        foreach (var early in _early) GetNewCollection(early);
        _early.Clear();
    }

    /// <summary>Opens the collection; while its configuration has not arrived, the waiting panel
    /// covers the hall for at most <see cref="WaitSeconds"/>, and then the configuration is asked for again.</summary>
    public override void ShowView()
    {
        if (collectionList != null)
        {
            Show();
            return;
        }
        if (_wait != null) return;
        WaitingControl.Instance.ShowView(WaitingStyle.Normal);
        float until = Time.realtimeSinceStartup + WaitSeconds;
        _wait = CoroutineManager.Instance.WaitUntil(() => collectionList != null || Time.realtimeSinceStartup >= until, () =>
        {
            _wait = null;
            WaitingControl.Instance.CloseView();
            if (collectionList != null)
            {
                Show();
                return;
            }
            Debug.LogWarning($"collection: no configuration after {WaitSeconds:0} s; asking again");
            Req_Config(true, _ => { if (collectionList != null) Show(); });
        });
    }

    public override void ClearData()
    {
        base.ClearData();
        collectionList = null;
        collectionMsg = null;
        _early.Clear();
        _wait?.Stop();
        _wait = null;
    }

    /// <summary>The collection starts over: every tile loses its hand.</summary>
    public void ResetCollectionNetData()
    {
        if (collectionList == null) return;
        foreach (var item in collectionList) item.net = null;
    }

    /// <summary>Every category collected (also for an empty list; never before the list arrived).</summary>
    public bool IsAllCollect() => collectionList?.All(i => i.net != null) ?? false;

    /// <summary>A pushed hand: its category's tile takes it with a NEW badge the first time; every
    /// other collected tile loses its badge. A push before the list exists waits for it.</summary>
    public void GetNewCollection(GetCardInfo info)
    {
        if (collectionList == null)
        {
            _early.Add(info);
            return;
        }
        foreach (var item in collectionList)
        {
            if (item.id == info.type)
            {
                item.net ??= new GotCardItem { type = info.type, cards = info.cards, is_new = true };
            }
            else if (item.net != null) item.net.is_new = false;
        }
    }

    /// <summary>The tiles whose category waits in the hall push handler's list, in collection order.</summary>
    public List<CollectionDataItem> GetNewCollectionList()
    {
        var list = new List<CollectionDataItem>();
        if (collectionList == null || !MsgHandleMgr.HasInstance) return list;
        var waiting = MsgHandleMgr.Instance.getCardInfos;
        foreach (var item in collectionList)
            foreach (var w in waiting)
                if (w.type == item.id) list.Add(item);
        return list;
    }
}
